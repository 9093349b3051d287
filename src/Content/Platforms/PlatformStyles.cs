/*
 * Builds a note-template database for the given world, with one mapping per EPlatformMapping
 * value. Build walks the styles, and BuildStyle makes one platform material per style, passes it
 * to a method per note kind, pools the results and binds chart kinds to them. The platform notes
 * start from NoteTemplate, which sets up collider, note component and styled body, and then add
 * their own parts and wire them into the note; the coin has no platform and is assembled on its
 * own. Index constants, template array and pool sizes are tied together only by position, so they
 * must change together.
 */
using System.Numerics;
using CatCup.Content.Music.Chart;
using CatCup.Engine;
using CatCup.Engine.Rendering;
using Configs.ColorsDatabase.PrefabMappingConfigs;
using Game.Coins;
using Tunewick;

namespace CatCup.Content.Platforms;

/// <summary>
/// The three platform styles, one note-template mapping each, in <see cref="EPlatformMapping"/> order: rounded
/// tiles (Base), drums with a pale cap (Buttons) and three-layer slabs with a cream filling (Sandwich).
/// Templates lie in the lane's plane: local x across the lane, local y along it, local z down. The platform
/// body is the note's skinned mesh, so the colour themes recolour it; caps, fillings, arrows and coins keep
/// their own materials.
/// </summary>
public static class PlatformStyles
{
    /// <summary>Template order inside every style; the kind rules of the charts point here.</summary>
    public const int Tap = 0;
    public const int LongPress = 1;
    public const int Swipe = 2;
    public const int Spark = 3;
    public const int Coin = 4;
    public const int Intro = 5;

    private static readonly Color PlatformDefault = Color.FromHex("#5A8FE0");
    private static readonly Color CapColor = Color.FromHex("#F4F1EA");
    private static readonly Color FillingColor = Color.FromHex("#FFE3A3");
    /// <summary>
    /// Also colours the intro's star, the spark and both particle bursts, and the coin's rim is
    /// derived from it, so a change here reaches more than coins.
    /// </summary>
    private static readonly Color CoinColor = Color.FromHex("#FFC933");

    public static PrefabMappingDatabase Build(World world)
    {
        var database = new PrefabMappingDatabase();
        // GetValues returns the styles by ascending numeric value, not by declaration, so a lookup
        // by the style's number holds only while the values run from 0 without gaps.
        foreach (var style in Enum.GetValues<EPlatformMapping>())
        {
            database.notePrefabsMapping.Add(BuildStyle(world, style));
        }

        return database;
    }

    private static NotePrefabMapping BuildStyle(World world, EPlatformMapping style)
    {
        // One instance serves the bodies of this style's platform templates, the slide's bar and
        // the sandwich's lower slab, so a colour set on it shows on them all but leaves the other
        // styles alone.
        var platform = new Material($"{style} Platform", "Lit") { color = PlatformDefault };
        var templates = new[]
        {
            TapTemplate(world, style, platform),
            LongTemplate(world, style, platform),
            SwipeTemplate(world, style, platform),
            SparkTemplate(world, style, platform),
            CoinTemplate(world, style),
            IntroTemplate(world, style, platform),
        };
        // Matched to the templates by index: 24 taps, 10 coins, 2 intros and 6 of each other kind.
        // An array shorter than the templates throws in the loop below, while surplus entries
        // would go unnoticed.
        int[] poolSizes = [24, 6, 6, 6, 10, 2];
        var mapping = new NotePrefabMapping();
        for (var i = 0; i < templates.Length; i++)
        {
            mapping.notesPrefab.Add(new NotePrefabMapping.PrefabPoolEntry { prefab = templates[i], poolSize = poolSizes[i] });
        }

        // Translates a chart's note kind into a position in notesPrefab. A kind without an arm
        // yields null, meaning no template, so a new kind needs a constant, a template, a pool
        // size and an arm here.
        ChartMappings.ApplyKindRules(mapping, kind => kind switch
        {
            ChartNoteKind.Tap => Tap,
            ChartNoteKind.LongPress => LongPress,
            ChartNoteKind.Swipe => Swipe,
            ChartNoteKind.Spark => Spark,
            ChartNoteKind.Coin => Coin,
            ChartNoteKind.Intro => Intro,
            _ => null,
        });
        return mapping;
    }

    private static GameObject TapTemplate(World world, EPlatformMapping style, Material platform) =>
        NoteTemplate(world, style, "Tap", Note.NoteAction.Tap, platform, 10, out _);

    /// <summary>
    /// Adds three parts to the plain note and hands each to it: an undrawn sprite with a collider
    /// for the length, a visible bar, and an end piece.
    /// </summary>
    private static GameObject LongTemplate(World world, EPlatformMapping style, Material platform)
    {
        var template = NoteTemplate(world, style, "Long", Note.NoteAction.LongPress, platform, 20, out var note);

        // The body the slide follows: its collider stretches with the note's length; the sprite stays undrawn.
        var body = template.CreateChild("Body");
        var sprite = body.AddComponent<SpriteRenderer>();
        // The y size is the length along the lane. It starts at 0 here and in the collider below,
        // so the body covers nothing until a length is applied.
        sprite.size = new Vector2(0.6f, 0f);
        sprite.enabled = false;
        body.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0f, 0.4f);
        body.AddComponent<LongNoteDetecter>();
        note.applyNoteLenghtTarget = sprite;
        note.noteLengthSizeOffset = 0.6f;

        // The visible trail of the slide: a bar along the lane, stretched by a quarter of the length on its z.
        var stretch = template.CreateChild("Body3D");
        // The turn lays this object's local z along the lane's +y, so scaling z lengthens the bar
        // along the lane.
        stretch.transform.localRotation = QuaternionEx.Euler(-90f, 0f, 0f);
        var bar = stretch.CreateChild("Bar");
        // The bar is 4 long and centred at 2, so it spans 0 to 4 from the pivot and grows only
        // forwards. For a note of length 6 the z scale is 6 / 4 = 1.5 and the bar spans 0 to 6.
        bar.transform.localPosition = new Vector3(0f, 0f, 2f);
        bar.AddComponent<SkinnedMeshRenderer>().sharedMesh = ProceduralMeshes.RoundedBox(new Vector3(0.45f, 0.1f, 4f), 0.04f, 2);
        bar.GetComponent<SkinnedMeshRenderer>()!.sharedMaterial = platform;
        note.applyNoteLenghtTarget3D = stretch.transform;

        var end = template.CreateChild("End");
        Decoration(end, "Cap", ProceduralMeshes.RoundedBox(new Vector3(0.7f, 0.2f, 0.16f), 0.06f, 2), CapColor, Vector3.Zero);
        // The cap sits at the origin of this object, so moving the object to the slide's end
        // carries the cap with it.
        note.noteLenghtTargetPosition = end.transform;
        return template;
    }

    private static GameObject SwipeTemplate(World world, EPlatformMapping style, Material platform)
    {
        var template = NoteTemplate(world, style, "Swipe", Note.NoteAction.Swipe, platform, 15, out var note);
        note.swipeDirection = Note.SwipeDirection.Up;

        // An arrow on top pointing down the lane, the way the ride goes.
        var arrow = Decoration(template, "Arrow", ProceduralMeshes.Cone(0.2f, 0.32f, 3), CapColor, new Vector3(0f, 0f, -0.2f));
        // A half turn about z reverses the arrow along the lane without changing its height above
        // the platform.
        arrow.transform.localRotation = QuaternionEx.Euler(0f, 0f, 180f);
        return template;
    }

    /// <summary>The song's first platform: it slides under the cat, then carries it on a ride through the intro.</summary>
    private static GameObject IntroTemplate(World world, EPlatformMapping style, Material platform)
    {
        var template = NoteTemplate(world, style, "Intro", Note.NoteAction.Intro, platform, 15, out _, intro: true);
        Decoration(template, "Star", ProceduralMeshes.Sphere(0.14f, 12, 8), CoinColor, new Vector3(0f, 0f, -0.3f));
        return template;
    }

    private static GameObject SparkTemplate(World world, EPlatformMapping style, Material platform)
    {
        var template = NoteTemplate(world, style, "Spark", Note.NoteAction.Spark, platform, 5, out var baseNote, spark: true);
        // The cast holds only because spark: true made NoteTemplate add a NoteSpark; without that
        // flag it would throw.
        var note = (NoteSpark)baseNote;
        note.spark = Decoration(template, "Spark", ProceduralMeshes.Sphere(0.16f, 12, 8), CoinColor, new Vector3(0f, 0f, -0.35f));

        var burstObject = template.CreateChild("Burst");
        // Same point as the spark ball, so the particles fly out from where the ball is.
        burstObject.transform.localPosition = new Vector3(0f, 0f, -0.35f);
        var burst = burstObject.AddComponent<ParticleSystem>();
        Burst(burst, CoinColor, 14);
        note.particle = burst;
        return template;
    }

    /// <summary>
    /// Does not go through NoteTemplate: a coin has no platform body and needs a trigger collider,
    /// so meshRenderer and score are not set here.
    /// </summary>
    private static GameObject CoinTemplate(World world, EPlatformMapping style)
    {
        var template = world.CreateTemplate($"{style} Coin Note");
        template.tag = "Note";

        // Tall enough that the cat's body passes through it on its hop.
        var collider = template.AddComponent<BoxCollider>();
        collider.isTrigger = true;
        // With a depth of 1.6 this centre makes the box reach from the lane's plane at z 0 up to z
        // -1.6, since negative z is up.
        collider.center = new Vector3(0f, 0f, -0.8f);
        collider.size = new Vector3(0.9f, 0.6f, 1.6f);
        var note = template.AddComponent<Note>();
        note.action = Note.NoteAction.Coin;
        note.m_collider = collider;

        var container = template.CreateChild("Coin");
        // The container carries the height, so the model stays at its own origin and turns about
        // the coin's centre, not about a point on the lane.
        container.transform.localPosition = new Vector3(0f, 0f, -0.7f);
        var model = Decoration(container, "Model", ProceduralMeshes.Cylinder(0.32f, 0.08f, 24), CoinColor, Vector3.Zero);
        // Multiplying by channel darkens the coin's colour from about (1, 0.79, 0.2) to (0.85,
        // 0.59, 0.1). As a child of the model the rim moves with it.
        Decoration(model, "Rim", ProceduralMeshes.Torus(0.32f, 0.04f, 24, 8), CoinColor * new Color(0.85f, 0.75f, 0.5f, 1f), Vector3.Zero);

        var sparkleObject = template.CreateChild("Sparkle");
        // The sparkle is a sibling of the container with a copied position, so hiding the
        // container does not hide the particles.
        sparkleObject.transform.localPosition = container.transform.localPosition;
        var sparkle = sparkleObject.AddComponent<ParticleSystem>();
        Burst(sparkle, CoinColor, 12);

        var coin = template.AddComponent<CollectibleCoin>();
        coin._modelContainer = container;
        coin._model = model;
        coin._collectVFX = sparkle;
        return template;
    }

    /// <summary>
    /// Common base of the platform notes. The out parameter gives callers the note component for
    /// further wiring; if both flags were set, spark would win over intro.
    /// </summary>
    private static GameObject NoteTemplate(World world, EPlatformMapping style, string kind, Note.NoteAction action, Material platform, int score, out Note note, bool spark = false, bool intro = false)
    {
        var template = world.CreateTemplate($"{style} {kind} Note");
        template.tag = "Note";
        var collider = template.AddComponent<BoxCollider>();
        // The same box for every style, so the chosen look does not change what can be hit. It is
        // smaller than the drawn tile, 0.95 by 0.5 against 1.15 by 0.8.
        collider.size = new Vector3(0.95f, 0.5f, 0.4f);
        note = spark ? template.AddComponent<NoteSpark>() : intro ? template.AddComponent<NoteIntro>() : template.AddComponent<Note>();
        note.action = action;
        note.score = score;
        note.m_collider = collider;

        var model = template.CreateChild("Platform");
        var renderer = model.AddComponent<SkinnedMeshRenderer>();
        renderer.sharedMaterial = platform;
        note.meshRenderer = renderer;
        switch (style)
        {
            case EPlatformMapping.Buttons:
                // A drum standing on the lane: the cylinder's axis turned to the lane's depth, its cap on top (local -y after the turn).
                model.transform.localRotation = QuaternionEx.Euler(90f, 0f, 0f);
                renderer.sharedMesh = ProceduralMeshes.Cylinder(0.5f, 0.3f, 32);
                renderer.sharedMesh.name = "Drum";
                // The drum's top lies 0.15 from its centre. The cap, 0.06 thick and centred at
                // 0.17, spans 0.14 to 0.20, so it sinks 0.01 into the drum and leaves no gap.
                Decoration(model, "Cap", ProceduralMeshes.Cylinder(0.4f, 0.06f, 32), CapColor, new Vector3(0f, -0.17f, 0f));
                break;
            case EPlatformMapping.Sandwich:
                renderer.sharedMesh = ProceduralMeshes.RoundedBox(new Vector3(1.1f, 0.72f, 0.1f), 0.045f, 2, "Slab");
                // The layers stack in z: upper slab -0.15 to -0.05, filling -0.04 to 0.04, lower
                // slab 0.05 to 0.15. Only the model is shifted, so the collider stays centred on
                // the whole stack.
                model.transform.localPosition = new Vector3(0f, 0f, -0.1f);
                Decoration(template, "Filling", ProceduralMeshes.RoundedBox(new Vector3(1.04f, 0.68f, 0.08f), 0.03f, 2), FillingColor, Vector3.Zero);
                var bottom = template.CreateChild("Bottom");
                bottom.transform.localPosition = new Vector3(0f, 0f, 0.1f);
                var bottomRenderer = bottom.AddComponent<SkinnedMeshRenderer>();
                // Reuses the upper slab's mesh and material. The note's meshRenderer refers to the
                // upper slab alone, so the shared material is what keeps both in one colour.
                bottomRenderer.sharedMesh = renderer.sharedMesh;
                bottomRenderer.sharedMaterial = platform;
                break;
            // Serves Base and any style that has no case of its own.
            default:
                renderer.sharedMesh = ProceduralMeshes.RoundedBox(new Vector3(1.15f, 0.8f, 0.22f), 0.1f, 3, "Tile");
                break;
        }

        return template;
    }

    // A part that keeps its own colour when the themes change (not a skinned mesh).
    private static GameObject Decoration(GameObject parent, string name, Mesh mesh, Color color, Vector3 localPosition)
    {
        var part = parent.CreateChild(name);
        part.transform.localPosition = localPosition;
        part.AddComponent<MeshFilter>().sharedMesh = mesh;
        // Each part gets a material of its own, so tinting one decoration does not touch another.
        part.AddComponent<MeshRenderer>().sharedMaterial = new Material(name, "Lit") { color = color };
        return part;
    }

    /// <summary>
    /// Only configures the system: with playOnAwake off and a zero rate, nothing is emitted until
    /// it is played, and then all count particles come out at time 0.
    /// </summary>
    private static void Burst(ParticleSystem burst, Color color, int count)
    {
        burst.playOnAwake = false;
        burst.loop = false;
        burst.duration = 0.3f;
        burst.rateOverTime = 0f;
        burst.bursts = [new ParticleBurst(0f, count)];
        burst.shape = ParticleSystemShapeType.Sphere;
        burst.shapeRadius = 0.2f;
        // Particles stay where they were emitted even if the note moves on.
        burst.simulationSpace = ParticleSystemSimulationSpace.World;
        // Lifetimes reach past the 0.3 second duration, so the last particles vanish about 0.5
        // seconds after the start.
        burst.startLifetime = new MinMaxFloat(0.3f, 0.5f);
        burst.startSpeed = new MinMaxFloat(1.5f, 3f);
        burst.startSize = new MinMaxFloat(0.08f, 0.18f);
        burst.startColor = new MinMaxColor(color, Color.white);
    }
}
