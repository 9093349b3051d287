/*
 * Checks the note components apart from judging: how a long note stretches to its length, how
 * pooling undoes that, and how effects, intro notes and companion trigger volumes behave. The
 * stretch tests get a prepared instance from LongNote, which fixes the speed at 4 units per
 * second, and then compare its parts after InitNoteLength and ResetForPool. A pooled note must
 * pass through ResetForPool before it is stretched again, since sizes would otherwise build on the
 * previous use. The remaining tests assemble small objects in the rig's world and step frames
 * where physics or updates are involved.
 */
using System.Numerics;
using CatCup.Engine;
using CatCup.Engine.Rendering;
using Tunewick;
using static CatCup.Game.Tests.Tunewick.RhythmRig;

namespace CatCup.Game.Tests.Tunewick.Runtime.Notes;

public class NoteTests
{
    /// <summary>
    /// A length in seconds becomes a distance at 4 units per second: 1 s gives 4 units and 0.25 s
    /// gives 1. The size offset shortens the body collider and leaves the other parts alone. Zero
    /// length is valid and collapses the stretched sizes to zero.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 4f)]
    [InlineData(1f, 1f, 4f)]
    [InlineData(0.25f, 0.5f, 1f)]
    [InlineData(0f, 0f, 0f)]
    public void A_long_note_stretches_its_body_and_colliders_over_the_distance_of_its_length(float length, float sizeOffset, float expectedLength)
    {
        using var rig = new RhythmRig();
        var parts = LongNote(rig, sizeOffset);

        parts.Note.InitNoteLength(length);

        var l = expectedLength;
        Assert.Equal(length, parts.Note.noteLength);
        // Each part changes along one axis and keeps its other values: the 3D body stretches in z,
        // while the marker, sprite and colliders stretch or move in y.
        Assert.Equal(new Vector3(0.5f, 0.7f, l * 0.25f), parts.Body3D.localScale);
        Assert.Equal(new Vector3(0.3f, l, -0.2f), parts.EndMarker.localPosition);
        Assert.Equal(new Vector2(0.8f, 2f * l), parts.Sprite.size);
        // The body collider keeps its lower edge at 0 and loses the offset at its far end. With l
        // = 4 and an offset of 1, the centre is 1.5 and the size 3, so it spans 0 to 3.
        Assert.Equal(new Vector3(0.1f, (l * 0.5f) - (sizeOffset * 0.5f), 0.3f), parts.BodyCollider.center);
        Assert.Equal(new Vector3(0.8f, l - sizeOffset, 1f), parts.BodyCollider.size);
        // 0.25 is half the template collider's height of 0.5. Subtracting it keeps the lower edge
        // where it was: with l = 4 the centre is 1.75 and the collider spans -0.25 to 3.75.
        Assert.Equal(new Vector3(0f, (l * 0.5f) - 0.25f, 0f), parts.NoteCollider.center);
        Assert.Equal(new Vector3(1f, l, 1f), parts.NoteCollider.size);
    }

    [Fact]
    public void Reuse_restores_the_template_sizes_before_the_next_stretch()
    {
        using var rig = new RhythmRig();
        var parts = LongNote(rig, 0f);
        var detecter = parts.Note.GetNoteDetecter()!;
        // Every flag is set away from its resting value, so a reset that forgets one is noticed
        // below.
        parts.Note.inUse = true;
        parts.Note.inInteraction = true;
        parts.Note.alreadyMissed = true;
        parts.Note.parentTrack = rig.Lanes[0];

        // Two seconds stretch the note to 8 units, far from the template sizes that the reset has
        // to bring back.
        parts.Note.InitNoteLength(2f);
        detecter.exitedLineArea = true;
        parts.Note.ResetForPool();

        Assert.Equal(new Vector2(0.8f, 0.2f), parts.Sprite.size);
        Assert.Equal((new Vector3(0.1f, 0f, 0.3f), new Vector3(0.8f, 0.2f, 1f)), (parts.BodyCollider.center, parts.BodyCollider.size));
        Assert.Equal((Vector3.Zero, new Vector3(1f, 0.5f, 1f)), (parts.NoteCollider.center, parts.NoteCollider.size));
        Assert.False(detecter.exitedLineArea || parts.Note.inUse || parts.Note.inInteraction || parts.Note.alreadyMissed);
        Assert.Null(parts.Note.parentTrack);

        // Half a second is 2 units. The collider centre is 2 / 2 - 0.25 = 0.75, and the 0.25 is
        // right only if the template height of 0.5 was restored rather than the earlier 8.
        parts.Note.InitNoteLength(0.5f);
        Assert.Equal(new Vector3(1f, 2f, 1f), parts.NoteCollider.size);
        Assert.Equal(new Vector3(0f, 0.75f, 0f), parts.NoteCollider.center);
        Assert.Equal(new Vector2(0.8f, 4f), parts.Sprite.size);
    }

    [Fact]
    public void A_pooled_long_note_reused_for_a_shorter_note_does_not_compound_its_stretch()
    {
        using var rig = new RhythmRig();
        // One long note in the pool makes the second note of the song use the same object as the
        // first. It is set before Init so that it applies to this song.
        rig.Templates.notesPrefab[1].poolSize = 1;
        var song = MakeSong(30f, 120, N(0, 1f, 2f, octave: 5), N(1, 8f, 0.5f, octave: 5));
        rig.Init(song);
        rig.Song.PlaySong(song, 0);
        rig.Step();
        var note = rig.Tracks.NoteObjectList[0];
        var collider = note.GetComponent<BoxCollider>()!;
        // This rig runs at 2 units per second, so the first note's 2 s give 4 units.
        Assert.Equal(4f, collider.size.Y);

        // The first note is handed back by hand, without waiting for it to be hit or missed, so it
        // is free when the second note is due to appear.
        rig.Tracks.NoteObjectList.RemoveAt(0);
        rig.Tracks.ResetNoteToPool(note);
        rig.RunToPosition(3.5f);

        Assert.Same(note, rig.Tracks.NoteObjectList[^1]);
        // The second note lasts 0.5 s, which is 1 unit: centre 0.5 - 0.25 = 0.25 and a sprite
        // height of 2. Leftovers from the 4-unit stretch would show in these numbers.
        Assert.Equal((1f, 0.25f), (collider.size.Y, collider.center.Y));
        Assert.Equal(new Vector2(0.8f, 2f), note.applyNoteLenghtTarget!.size);
    }

    [Fact]
    public void A_note_without_a_body_keeps_its_template_sizes_whatever_its_length()
    {
        using var rig = new RhythmRig();
        var go = rig.World.Instantiate(rig.Tap);
        var note = go.GetComponent<Note>()!;
        note.songManager = rig.Song;

        // The length is stored even though there is nothing to stretch, and the reset must cope
        // with the missing body and detector as well.
        note.InitNoteLength(3f);
        note.ResetForPool();

        Assert.Equal(3f, note.noteLength);
        Assert.Equal(new Vector3(1f, 0.5f, 1f), go.GetComponent<BoxCollider>()!.size);
        Assert.Null(note.GetNoteDetecter());
        Assert.Same(go.GetComponent<BoxCollider>(), note.m_collider);
    }

    [Fact]
    public void Particles_and_the_bounce_trigger_play_on_request_and_a_spark_hides_until_reuse()
    {
        using var rig = new RhythmRig();
        var go = rig.World.CreateGameObject("spark note");
        // Kept inactive while the fields are filled in, so the component does not start before its
        // spark, particles and animator are assigned.
        go.SetActive(false);
        var note = go.AddComponent<NoteSpark>();
        var spark = go.CreateChild("Spark");
        note.spark = spark;
        note.particle = go.CreateChild("Burst").AddComponent<ParticleSystem>();
        note.noteParticleTemplate = go.CreateChild("Ring").AddComponent<ParticleSystem>();
        // Without this the particle systems could start on activation, and the isPlaying check
        // would prove nothing about PlayParticle.
        note.particle.playOnAwake = note.noteParticleTemplate.playOnAwake = false;
        note.anim = go.AddComponent<Animator>();
        note.anim.AddParameter("Bounce", AnimatorControllerParameterType.Trigger);
        go.SetActive(true);
        // Activating the note turns this on, so the animator keeps its state when a pooled note is
        // disabled and enabled again.
        Assert.True(note.anim.keepAnimatorStateOnDisable);

        note.PlayTriggerAnim();
        note.PlayParticle();

        Assert.True(note.anim.GetTrigger("Bounce"));
        Assert.True(note.particle.isPlaying && note.noteParticleTemplate.isPlaying);
        Assert.False(spark.activeSelf);
        note.ResetForPool();
        Assert.True(spark.activeSelf);
    }

    [Fact]
    public void An_intro_note_follows_its_target_sideways_only()
    {
        using var rig = new RhythmRig();
        var note = rig.World.CreateGameObject("intro").AddComponent<NoteIntro>();
        note.transform.position = new Vector3(0f, 2f, 7f);
        var player = rig.World.CreateGameObject("player").transform;
        player.position = new Vector3(1.5f, -3f, -4f);

        // Without a target the note stays put, and a missing target is not an error.
        rig.Step();
        Assert.Equal(new Vector3(0f, 2f, 7f), note.transform.position);
        note.SetTarget(player);
        rig.Step();
        player.position = new Vector3(-2f, 9f, 9f);
        // The note's own y and z are changed too. The result takes x = -2 from the player and
        // keeps 1 and 6 from the note, so neither the player's height and depth nor the note's old
        // ones are written back.
        note.transform.position = new Vector3(0f, 1f, 6f);
        rig.Step();

        Assert.Equal(new Vector3(-2f, 1f, 6f), note.transform.position);
    }

    /// <summary>
    /// Several volumes overlap at the origin and are then pulled apart, since both companions react
    /// to a collider leaving rather than entering.
    /// </summary>
    [Fact]
    public void Companion_volumes_react_to_what_leaves_them()
    {
        using var rig = new RhythmRig();
        var detecterGo = rig.World.CreateGameObject("body");
        var sprite = detecterGo.AddComponent<SpriteRenderer>();
        sprite.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var box = detecterGo.AddComponent<BoxCollider>();
        box.isTrigger = true;
        detecterGo.AddComponent<Rigidbody>();
        var detecter = detecterGo.AddComponent<LongNoteDetecter>();
        var zone = rig.World.CreateGameObject("zone");
        zone.AddComponent<BoxCollider>().isTrigger = true;
        zone.AddComponent<LandingZone>();
        var bouncing = rig.World.CreateGameObject("note");
        bouncing.transform.position = new Vector3(0f, 0f, 0.2f);
        bouncing.AddComponent<BoxCollider>();
        bouncing.AddComponent<Rigidbody>();
        var bounce = bouncing.AddComponent<Note>();
        bounce.anim = bouncing.AddComponent<Animator>();
        bounce.anim.AddParameter("Bounce", AnimatorControllerParameterType.Trigger);
        var line = rig.World.CreateGameObject("line");
        line.AddComponent<BoxCollider>();
        var other = rig.World.CreateGameObject("other");
        other.tag = "Note";
        other.AddComponent<BoxCollider>();
        // The overlaps must be registered by physics first; an object that never counted as inside
        // cannot be reported as leaving.
        rig.Step(3);

        // This object is tagged "Note" and not as the line, so its exit must leave the detector
        // unchanged.
        other.transform.position = new Vector3(50f, 0f, 0f);
        rig.Step(3);
        Assert.False(detecter.exitedLineArea);
        // The tag is set just before the line moves away, so it has to be read at the exit and not
        // remembered from the entry.
        line.tag = "LineArea";
        line.transform.position = new Vector3(50f, 0f, 0f);
        bouncing.transform.position = new Vector3(-50f, 0f, 0f);
        rig.Step(3);

        Assert.True(detecter.exitedLineArea);
        Assert.True(bounce.anim.GetTrigger("Bounce"));

        var touches = new List<(string, float)>();
        // The listeners note the opacity at the moment they are called. They see 1 on touch down
        // and 0.5 on touch up, so each event is raised before the sprite's opacity changes;
        // swapping that order would alter what listeners observe.
        detecter.OnNoteTouchDown.AddListener(() => touches.Add(("down", sprite.color.a)));
        detecter.OnNoteTouchUp.AddListener(() => touches.Add(("up", sprite.color.a)));
        detecter.OnTouchDown();
        // Holding changes alpha alone; the sprite's own tint survives.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), sprite.color);
        detecter.OnTouchUp();
        Assert.Equal([("down", 1f), ("up", 0.5f)], touches);
        Assert.Equal(1f, sprite.color.a);
    }

    /// <summary>
    /// Builds a long note with every stretchable part attached. The tempo values are set after Init
    /// so that they replace those of the song: 2 units per beat over 0.5 s per beat gives 4 units
    /// per second.
    /// </summary>
    private static LongNoteParts LongNote(RhythmRig rig, float sizeOffset)
    {
        rig.Init(MakeSong(10f));
        rig.Song.secPerBeat = 0.5f;
        rig.Tracks.beatSize = 2f;
        var go = rig.World.Instantiate(rig.Long);
        var note = go.GetComponent<Note>()!;
        note.songManager = rig.Song;
        note.noteLengthSizeOffset = sizeOffset;
        var bodyCollider = note.applyNoteLenghtTarget!.GetComponent<BoxCollider>()!;
        // The uneven x and z values here and below make a stretch that touches the wrong axis
        // visible. The 9 in the body's scale and the 5 in the marker's position lie on the
        // stretched axes and are meant to be overwritten.
        bodyCollider.center = new Vector3(0.1f, 0f, 0.3f);
        var body3D = go.CreateChild("Body 3D").transform;
        body3D.localScale = new Vector3(0.5f, 0.7f, 9f);
        var marker = go.CreateChild("End").transform;
        marker.localPosition = new Vector3(0.3f, 5f, -0.2f);
        note.applyNoteLenghtTarget3D = body3D;
        note.noteLenghtTargetPosition = marker;
        return new LongNoteParts(note, note.applyNoteLenghtTarget, bodyCollider, go.GetComponent<BoxCollider>()!, body3D, marker);
    }

    /// <summary>
    /// Holds the parts of one instance, so the tests can compare them without searching the
    /// hierarchy again.
    /// </summary>
    private sealed record LongNoteParts(Note Note, SpriteRenderer Sprite, BoxCollider BodyCollider, BoxCollider NoteCollider, Transform Body3D, Transform EndMarker);
}
