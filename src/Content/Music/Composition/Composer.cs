/*
 * Builds a song as one flat list of timed notes, working through the arrangement section by
 * section. Compose validates the song first, then packs each section's chords, step sizes and
 * start beat into a SectionContext. The Add methods read that context and append to a shared event
 * list, so they depend on each other only through the final sort. ParseSteps reads the patterns of
 * all parts but the pad into step positions, and StepToBeat turns those into beats counted from
 * the start of the song. No state outlives a call, and input rejected here raises a
 * FormatException that names the song.
 */
using CatCup.Content.Music.Synth;

namespace CatCup.Content.Music.Composition;

/// <summary>
/// Turns a song description into note events. Drums, bass and rhythms come from the step strings;
/// melody pitches are chosen from the chords by a generator seeded from the song and the section's
/// name, so a chorus sings the same tune each time it returns.
/// </summary>
public static class Composer
{
    /// <summary>
    /// Four bars make a phrase: the melody restarts its generator at each phrase and varies the
    /// last bar of every second one.
    /// </summary>
    private const int PhraseBars = 4;

    /// <summary>
    /// Sections are laid end to end by counting bars in startBar, so each start beat is exact. With
    /// 4 beats per bar, a section after 8 bars starts at beat 32. The index tells apart repeats of
    /// a section that share a name.
    /// </summary>
    public static Composition Compose(SongDescription song)
    {
        Validate(song);

        var keyRoot = Harmony.KeyRoot(song.Key);
        var stepsPerBar = song.BeatsPerBar * song.StepsPerBeat;
        var events = new List<NoteEvent>();
        var spans = new List<SectionSpan>();
        var startBar = 0;
        var index = 0;
        foreach (var section in song.Arrangement())
        {
            // Validate only looks at the total number of bars, so an empty section among longer
            // ones has to be caught here.
            if (section.Bars <= 0)
            {
                throw new FormatException($"Song \"{song.Name}\": section \"{section.Name}\" needs at least one bar.");
            }

            var startBeat = (double)startBar * song.BeatsPerBar;
            spans.Add(new SectionSpan(section.Name, index, startBeat, section.Bars, section.NewTheme));
            var chords = ParseChords(song, section, keyRoot);
            var context = new SectionContext(song, section, index, startBeat, song.StepsPerBeat, stepsPerBar, chords, keyRoot);

            AddMelody(context, events);
            AddBass(context, events);
            AddPad(context, events);
            AddArp(context, events);
            AddDrum(context, section.Kick, song.Band.Kick, events);
            AddDrum(context, section.Snare, song.Band.Snare, events);
            AddDrum(context, section.Hat, song.Band.ClosedHat, events);
            AddDrum(context, section.OpenHat, song.Band.OpenHat, events);
            AddDrum(context, section.Clap, song.Band.Clap, events);

            startBar += section.Bars;
            index++;
        }

        // Events are grouped by role and ordered by beat within each role. List.Sort is not
        // stable, so notes with the same role and beat, such as the tones of one pad chord, have
        // no guaranteed order.
        events.Sort((a, b) => a.Role != b.Role ? a.Role.CompareTo(b.Role) : a.Beat.CompareTo(b.Beat));
        return new Composition(song.Name, song.Bpm, song.BeatsPerBar, (double)startBar * song.BeatsPerBar, song.TailSeconds, events, spans);
    }

    /// <summary>
    /// Limits the bars of the form only; the tail is not counted.
    /// </summary>
    public const double MaxSeconds = 600;

    /// <summary>
    /// Runs before any event is made, because later steps divide by these values and size their
    /// loops from them.
    /// </summary>
    private static void Validate(SongDescription song)
    {
        if (song.Bpm is < 30 or > 300)
        {
            throw new FormatException($"Song \"{song.Name}\": a tempo of {song.Bpm} bpm is outside 30 to 300.");
        }

        if (song.BeatsPerBar is < 1 or > 12)
        {
            throw new FormatException($"Song \"{song.Name}\": {song.BeatsPerBar} beats per bar is outside 1 to 12.");
        }

        if (song.StepsPerBeat is not (2 or 3 or 4 or 6))
        {
            throw new FormatException($"Song \"{song.Name}\": {song.StepsPerBeat} steps per beat is not 2, 3, 4 or 6.");
        }

        if (song.LeadCenter is < 40 or > 96)
        {
            throw new FormatException($"Song \"{song.Name}\": the lead's centre note {song.LeadCenter} is outside 40 to 96.");
        }

        if (song.TailSeconds is < 0 or > 10)
        {
            throw new FormatException($"Song \"{song.Name}\": a tail of {song.TailSeconds} s is outside 0 to 10.");
        }

        // Summing as long keeps large bar counts from overflowing before the length check. At 120
        // bpm and 4 beats per bar, 300 bars last exactly 600 s and pass, while 301 bars are
        // rejected.
        var bars = song.Arrangement().Sum(s => (long)s.Bars);
        if (bars == 0)
        {
            throw new FormatException($"Song \"{song.Name}\": the form plays no section.");
        }

        if (bars * song.BeatsPerBar * 60.0 / song.Bpm > MaxSeconds)
        {
            throw new FormatException($"Song \"{song.Name}\": the form lasts more than {MaxSeconds / 60} minutes.");
        }
    }

    /// <summary>A parsed step: onset position and length in steps, and the symbol that started it.</summary>
    internal readonly record struct Step(int Start, int Length, char Symbol);

    /// <summary>Parses a step string repeated over <paramref name="totalSteps"/>.</summary>
    internal static List<Step> ParseSteps(string pattern, int totalSteps, string where)
    {
        // Spaces and bar lines are only for reading and take no time. A pattern with no cells
        // gives no steps, which is how a part stays silent.
        var cells = pattern.Where(c => c != ' ' && c != '|').ToArray();
        var steps = new List<Step>();
        if (cells.Length == 0)
        {
            return steps;
        }

        var open = -1;
        var symbol = ' ';
        for (var i = 0; i < totalSteps; i++)
        {
            var c = cells[i % cells.Length];
            // A hold just leaves the open note running, even across a bar line or into the next
            // repeat. Over 8 steps, "-..x" gives a note at 3 lasting 2 steps and one at 7 lasting
            // 1; the first '-' has nothing to hold and is silent.
            if (c == '-')
            {
                continue;
            }

            // Any cell other than a hold ends the open note, so this must come before the new
            // symbol is read.
            if (open >= 0)
            {
                steps.Add(new Step(open, i - open, symbol));
                open = -1;
            }

            if (c == '.')
            {
                continue;
            }

            if (!char.IsLetter(c))
            {
                throw new FormatException($"{where}: '{c}' is not a step; use letters for notes, '-' to hold and '.' for silence.");
            }

            open = i;
            symbol = c;
        }

        // A note still open at the end is cut at the section's last step, so it never runs into
        // the next section.
        if (open >= 0)
        {
            steps.Add(new Step(open, totalSteps - open, symbol));
        }

        return steps;
    }

    /// <summary>
    /// Gives one chord per bar, repeating the symbols when there are fewer than bars: two symbols
    /// over four bars play first, second, first, second.
    /// </summary>
    private static Chord[] ParseChords(SongDescription song, Section section, int keyRoot)
    {
        var symbols = section.Chords.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (symbols.Length == 0)
        {
            throw new FormatException($"Song \"{song.Name}\": section \"{section.Name}\" has no chords.");
        }

        var chords = new Chord[section.Bars];
        for (var bar = 0; bar < section.Bars; bar++)
        {
            chords[bar] = Harmony.ParseChord(symbols[bar % symbols.Length], keyRoot, song.Scale);
        }

        return chords;
    }

    /// <summary>
    /// The pattern fixes rhythm and accents, while pitches come from a seeded walk over the scale
    /// within an octave either side of the centre. The order and number of random draws are part of
    /// the tune: adding or removing one changes the notes after it.
    /// </summary>
    private static void AddMelody(SectionContext ctx, List<NoteEvent> events)
    {
        var section = ctx.Section;
        if (section.Lead.Length == 0)
        {
            return;
        }

        var song = ctx.Song;
        var patch = section.LeadPatch ?? song.Band.Lead;
        var center = song.LeadCenter + (12 * section.LeadOctave);
        var scale = Harmony.ScaleNotes(ctx.KeyRoot, song.Scale, center - 12, center + 12);
        var steps = ParseSteps(section.Lead, section.Bars * ctx.StepsPerBar, $"Song \"{song.Name}\", section \"{section.Name}\" lead");
        // The seed depends on the section's name and the song's seed but not on its index, so a
        // returning section draws the same numbers.
        var baseSeed = SplitMix.Hash(section.Name, (ulong)song.Seed * 0x9E3779B97F4A7C15UL);
        var phraseSteps = PhraseBars * ctx.StepsPerBar;

        var rng = new SplitMix(baseSeed);
        var previous = Nearest(center, scale);
        var direction = 1;
        var phrase = -1;
        var variedBar = -1;
        for (var k = 0; k < steps.Count; k++)
        {
            var step = steps[k];
            var p = step.Start / phraseSteps;
            if (p != phrase)
            {
                // Every phrase starts from the same seed: later phrases echo the first one, bent to their chords.
                phrase = p;
                rng = new SplitMix(baseSeed);
                previous = Nearest(center, scale);
                direction = 1;
            }

            var bar = step.Start / ctx.StepsPerBar;
            var inBar = step.Start % ctx.StepsPerBar;
            var lastOfPhrase = k + 1 == steps.Count || steps[k + 1].Start / phraseSteps != p;
            // Picks the last bar of every second phrase, such as bars 7 and 15 counted from 0.
            // variedBar limits this to one reseed per bar; reseeding at each note would repeat the
            // same first draw.
            if (bar % PhraseBars == PhraseBars - 1 && p % 2 == 1 && bar != variedBar)
            {
                // The answer phrase ends differently from the question.
                variedBar = bar;
                rng = new SplitMix(baseSeed ^ ((ulong)bar * 0xD1B54A32D192ED03UL));
            }

            var chord = ctx.Chords[bar];
            // Strong notes start on every second beat or last at least a beat. With 4 steps per
            // beat in a 4-beat bar, those are steps 0 and 8 plus any note of 4 steps or more.
            var strong = inBar % (ctx.StepsPerBeat * 2) == 0 || step.Length >= ctx.StepsPerBeat;
            int pitch;
            if (lastOfPhrase)
            {
                // The phrase closes on the chord's root where the scale has one in reach, so it
                // sounds finished.
                pitch = NearestChordTone(previous, chord, scale, rootOnly: true);
            }
            else if (strong)
            {
                var target = previous + (direction * rng.Next(0, 5));
                // Turns the line back when it strays over 8 semitones from the centre. With centre
                // 72, previous 79 and an upward draw of 3, the target 82 becomes 76.
                if (Math.Abs(target - center) > 8)
                {
                    direction = target > center ? -1 : 1;
                    target = previous + (direction * 3);
                }

                pitch = NearestChordTone(target, chord, scale, rootOnly: false);
            }
            else
            {
                if (rng.Chance(0.3))
                {
                    direction = -direction;
                }

                var index = scale.IndexOf(Nearest(previous, scale));
                var move = rng.Chance(0.75) ? 1 : 2;
                var next = index + (direction * move);
                // Keeps weak notes off the two lowest and two highest scale notes, the same margin
                // NearestChordTone leaves. From index 2, a downward step of 1 turns round and
                // lands on 3.
                if (next < 2 || next >= scale.Count - 2)
                {
                    direction = -direction;
                    next = index + (direction * move);
                }

                pitch = scale[Math.Clamp(next, 0, scale.Count - 1)];
            }

            previous = pitch;
            var velocity = char.IsUpper(step.Symbol) ? 1f : (strong ? 0.9f : 0.82f);
            events.Add(new NoteEvent(ctx.StepToBeat(step.Start), step.Length / (double)ctx.StepsPerBeat, pitch, velocity, patch, PartRole.Lead, ctx.Index));
        }
    }

    private static void AddBass(SectionContext ctx, List<NoteEvent> events)
    {
        var section = ctx.Section;
        foreach (var step in ParseSteps(section.Bass, section.Bars * ctx.StepsPerBar, $"Song \"{ctx.Song.Name}\", section \"{section.Name}\" bass"))
        {
            var chord = ctx.Chords[step.Start / ctx.StepsPerBar];
            var root = 36 + chord.Root;
            // Folds high roots down an octave to keep the bass low: a chord root of 7 stays at 43,
            // while 9 goes from 45 to 33.
            if (root > 43)
            {
                root -= 12;
            }

            var midi = char.ToLowerInvariant(step.Symbol) switch
            {
                't' => root + chord.Intervals[1],
                'f' => root + chord.Intervals[2],
                'o' => root + 12,
                _ => root,
            };
            var velocity = char.IsUpper(step.Symbol) ? 1f : 0.85f;
            events.Add(new NoteEvent(ctx.StepToBeat(step.Start), step.Length / (double)ctx.StepsPerBeat, midi, velocity, ctx.Song.Band.Bass, PartRole.Bass, ctx.Index));
        }
    }

    private static void AddPad(SectionContext ctx, List<NoteEvent> events)
    {
        if (!ctx.Section.Pad)
        {
            return;
        }

        for (var bar = 0; bar < ctx.Section.Bars; bar++)
        {
            var chord = ctx.Chords[bar];
            // Only the first three chord tones sound, each for the whole bar. The double remainder
            // below keeps negative values in range: tone 0 gives -7, then 5, so it plays as 60.
            foreach (var interval in chord.Intervals.Take(3))
            {
                // Voice every tone inside one octave above G3 so chord changes move smoothly.
                var midi = 55 + ((((chord.Root + interval) - 55) % 12) + 12) % 12;
                events.Add(new NoteEvent(ctx.StepToBeat(bar * ctx.StepsPerBar), ctx.Song.BeatsPerBar, midi, 0.8f, ctx.Song.Band.Pad, PartRole.Pad, ctx.Index));
            }
        }
    }

    private static void AddArp(SectionContext ctx, List<NoteEvent> events)
    {
        var section = ctx.Section;
        var steps = ParseSteps(section.Arp, section.Bars * ctx.StepsPerBar, $"Song \"{ctx.Song.Name}\", section \"{section.Name}\" arp");
        int[] order = [0, 1, 2, 3, 2, 1];
        var lastBar = -1;
        var count = 0;
        foreach (var step in steps)
        {
            var bar = step.Start / ctx.StepsPerBar;
            // The up-and-down figure restarts with each bar, so the first arp note in a bar is the
            // chord's first tone.
            if (bar != lastBar)
            {
                lastBar = bar;
                count = 0;
            }

            var chord = ctx.Chords[bar];
            var tones = chord.Intervals.Length;
            var degree = order[count++ % order.Length];
            var baseNote = 60 + chord.Root;
            if (baseNote > 66)
            {
                baseNote -= 12;
            }

            // Degrees beyond the chord's tones wrap round an octave higher: in a three-tone chord
            // degree 3 is the first tone plus 12, while a four-tone chord plays its own fourth
            // tone.
            var midi = baseNote + chord.Intervals[degree % tones] + (12 * (degree / tones));
            var velocity = char.IsUpper(step.Symbol) ? 1f : 0.8f;
            events.Add(new NoteEvent(ctx.StepToBeat(step.Start), step.Length / (double)ctx.StepsPerBeat, midi, velocity, ctx.Song.Band.Arp, PartRole.Arp, ctx.Index));
        }
    }

    private static void AddDrum(SectionContext ctx, string pattern, Patch patch, List<NoteEvent> events)
    {
        foreach (var step in ParseSteps(pattern, ctx.Section.Bars * ctx.StepsPerBar, $"Song \"{ctx.Song.Name}\", section \"{ctx.Section.Name}\" drums"))
        {
            // Case matters here: 'X' is an accent, 'g' a quiet hit and any other letter, 'x' and
            // 'G' included, a normal one. The pitch is 0, so the patch alone tells the drums
            // apart.
            var velocity = step.Symbol switch
            {
                'X' => 1f,
                'g' => 0.35f,
                _ => 0.8f,
            };
            events.Add(new NoteEvent(ctx.StepToBeat(step.Start), step.Length / (double)ctx.StepsPerBeat, 0, velocity, patch, PartRole.Drums, ctx.Index));
        }
    }

    private static int Nearest(int target, List<int> scale)
    {
        var best = scale[0];
        foreach (var note in scale)
        {
            // The strict comparison lets the earlier note in the list win a tie.
            if (Math.Abs(note - target) < Math.Abs(best - target))
            {
                best = note;
            }
        }

        return best;
    }

    private static int NearestChordTone(int target, Chord chord, List<int> scale, bool rootOnly)
    {
        var best = -1;
        // Leaves out the two notes at each end of the scale so that a following weak step has room
        // to move either way.
        foreach (var note in scale.Skip(2).Take(scale.Count - 4))
        {
            var pc = (((note - chord.Root) % 12) + 12) % 12;
            var fits = rootOnly ? pc == 0 : chord.Contains(note);
            if (fits && (best < 0 || Math.Abs(note - target) < Math.Abs(best - target)))
            {
                best = note;
            }
        }

        // A chord tone outside the scale (a borrowed chord) still needs an answer: keep to the scale.
        return best >= 0 ? best : Nearest(target, scale);
    }

    private sealed record SectionContext(SongDescription Song, Section Section, int Index, double StartBeat, int StepsPerBeat, int StepsPerBar, Chord[] Chords, int KeyRoot)
    {
        /// <summary>
        /// Dividing as double keeps fractions of a beat: step 6 at 4 steps per beat, in a section
        /// starting at beat 16, gives 17.5.
        /// </summary>
        public double StepToBeat(int step) => StartBeat + (step / (double)StepsPerBeat);
    }
}
