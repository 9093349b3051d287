using CatCup.Content.Music.Composition;
using SongComposition = CatCup.Content.Music.Composition.Composition;

namespace CatCup.Content.Music.Chart;

/// <summary>
/// Draws the chart from the lead: every chart note sits on the start of a lead note, so each platform
/// arrives with an audible attack. Notes closer than the song's minimum gap are thinned out, or become a
/// ride (a swipe, sparks on the fast notes, and a coin on the note that ends the run); held notes become
/// long presses; the pitch picks the lane, with the step between lanes limited by the time to get there.
/// A song may open with an intro ride (see <see cref="ChartStyle.IntroBeats"/>).
/// </summary>
public static class ChartDeriver
{
    private const double Epsilon = 1e-6;

    public static List<ChartNote> Derive(SongComposition composition, ChartStyle style)
    {
        var lanes = Math.Clamp(style.Lanes, 1, ChartConvention.MaxLanes);
        var spb = composition.SecondsPerBeat;
        var minGap = style.MinGapSeconds / spb;
        var lead = composition.LeadEvents.OrderBy(e => e.Beat).ToList();
        var picks = Choose(lead, style, minGap, spb);
        MarkThemes(picks, composition);
        AssignLanes(picks, lanes, spb);

        var notes = new List<ChartNote>(picks.Count);
        foreach (var p in picks)
        {
            notes.Add(new ChartNote(
                ChartConvention.LaneNoteName(p.Lane),
                Octave(p),
                (float)(p.Beat * spb),
                (float)(p.LengthBeats * spb),
                (float)p.Beat,
                (float)p.LengthBeats,
                p.Kind,
                p.Lane));
        }

        return notes;
    }

    private static List<Pick> Choose(List<NoteEvent> lead, ChartStyle style, double minGap, double spb)
    {
        var picks = new List<Pick>();
        var lastBeat = double.NegativeInfinity;
        var i = 0;
        if (style.Rides && style.IntroBeats > 0f && lead.Count > 0)
        {
            // The opening ride: a landing that cannot miss, sparks while the intro plays, a coin to end it.
            var first = lead[0];
            picks.Add(new Pick(first, ChartNoteKind.Intro, first.LengthBeats));
            i = 1;
            while (i < lead.Count && lead[i].Beat < first.Beat + style.IntroBeats - Epsilon)
            {
                picks.Add(new Pick(lead[i], ChartNoteKind.Spark, lead[i].LengthBeats));
                i++;
            }

            lastBeat = first.Beat;
            if (i < lead.Count)
            {
                picks.Add(new Pick(lead[i], ChartNoteKind.Coin, lead[i].LengthBeats));
                lastBeat = lead[i].Beat;
                i++;
            }
        }

        while (i < lead.Count)
        {
            var e = lead[i];
            if (e.Beat - lastBeat < minGap - Epsilon)
            {
                i++;
                continue;
            }

            var runEnd = i;
            while (runEnd + 1 < lead.Count && lead[runEnd + 1].Beat - lead[runEnd].Beat < minGap - Epsilon)
            {
                runEnd++;
            }

            if (style.Rides && runEnd - i + 1 >= style.RideMinNotes)
            {
                var rising = lead[runEnd].Midi - e.Midi;
                var swipe = rising > 0 ? SwipeDirection.Right : rising < 0 ? SwipeDirection.Left : SwipeDirection.Up;
                picks.Add(new Pick(e, ChartNoteKind.Swipe, e.LengthBeats) { Swipe = swipe });
                for (var k = i + 1; k <= runEnd; k++)
                {
                    picks.Add(new Pick(lead[k], ChartNoteKind.Spark, lead[k].LengthBeats));
                }

                lastBeat = lead[runEnd].Beat;
                i = runEnd + 1;
                if (i < lead.Count)
                {
                    // The note after the run ends the ride; it is never landed on, so it carries a coin.
                    picks.Add(new Pick(lead[i], ChartNoteKind.Coin, lead[i].LengthBeats));
                    lastBeat = lead[i].Beat;
                    i++;
                }

                continue;
            }

            // Leave a jump's worth of time between the end of a long press and the next note.
            var available = i + 1 < lead.Count ? lead[i + 1].Beat - e.Beat - minGap : e.LengthBeats;
            var held = Math.Floor(Math.Min(e.LengthBeats, available) * 4.0 + Epsilon) / 4.0;
            if (e.LengthBeats >= style.LongNoteBeats - Epsilon && held >= 1.0 - Epsilon && held * spb >= 0.5)
            {
                picks.Add(new Pick(e, ChartNoteKind.LongPress, held));
            }
            else
            {
                picks.Add(new Pick(e, ChartNoteKind.Tap, e.LengthBeats));
            }

            lastBeat = e.Beat;
            i++;
        }

        return picks;
    }

    private static void MarkThemes(List<Pick> picks, SongComposition composition)
    {
        var spb = composition.SecondsPerBeat;
        foreach (var span in composition.Sections.Where(s => s.NewTheme))
        {
            var end = span.StartBeat + (span.Bars * composition.BeatsPerBar);
            var first = picks.FindIndex(p => p.Kind == ChartNoteKind.Tap && p.Beat >= span.StartBeat - Epsilon && p.Beat < end);
            if (first >= 0)
            {
                picks[first] = picks[first] with { LengthBeats = ChartConvention.ThemeChangeLength / spb };
            }
        }
    }

    private static void AssignLanes(List<Pick> picks, int lanes, double spb)
    {
        // Lanes by the pitch's rank among all charted notes, so every lane gets its share even when the
        // tune lingers in the middle of its range.
        var sorted = picks.Where(p => p.Kind is not (ChartNoteKind.Spark or ChartNoteKind.Coin)).Select(p => p.Midi).Order().ToList();
        int LaneOfPitch(int midi)
        {
            var below = sorted.Count(m => m < midi);
            var equal = sorted.Count(m => m == midi);
            var position = (below + (0.5 * equal)) / Math.Max(1, sorted.Count);
            return Math.Min(lanes - 1, (int)(position * lanes));
        }

        var previousLane = -1;
        var previousMidi = 0;
        var previousBeat = 0.0;
        var rideLane = 0;
        for (var k = 0; k < picks.Count; k++)
        {
            var p = picks[k];
            if (p.Kind is ChartNoteKind.Spark or ChartNoteKind.Coin)
            {
                // The cat rides on along the swipe's lane; what it collects waits there.
                picks[k] = p with { Lane = rideLane };
                previousBeat = p.Beat;
                continue;
            }

            var desired = LaneOfPitch(p.Midi);
            int lane;
            if (p.Kind == ChartNoteKind.Intro)
            {
                // The intro platform follows the cat sideways; its sparks wait next to the middle, where the cat starts.
                lane = Math.Min(1, lanes - 1);
            }
            else if (previousLane < 0)
            {
                lane = desired;
            }
            else
            {
                var gapSeconds = (p.Beat - previousBeat) * spb;
                var reach = gapSeconds < 0.45 ? 1 : gapSeconds < 0.9 ? 2 : lanes - 1;
                lane = Math.Clamp(desired, previousLane - reach, previousLane + reach);
                if (lane == previousLane && p.Midi != previousMidi && lanes > 1)
                {
                    // A new pitch should move the cat: step toward the melody's direction.
                    var step = p.Midi > previousMidi ? 1 : -1;
                    lane = previousLane + step >= 0 && previousLane + step < lanes ? previousLane + step : previousLane - step;
                }
            }

            lane = Math.Clamp(lane, 0, lanes - 1);
            picks[k] = p with { Lane = lane };
            previousLane = lane;
            previousMidi = p.Midi;
            previousBeat = p.Beat;
            if (p.Kind is ChartNoteKind.Swipe or ChartNoteKind.Intro)
            {
                rideLane = lane;
            }
        }
    }

    private static int Octave(Pick p) => p.Kind switch
    {
        ChartNoteKind.LongPress => ChartConvention.LongPressOctave,
        ChartNoteKind.Spark => ChartConvention.SparkOctave,
        ChartNoteKind.Coin => ChartConvention.CoinOctave,
        ChartNoteKind.Intro => ChartConvention.IntroOctave,
        ChartNoteKind.Swipe => p.Swipe switch
        {
            SwipeDirection.Left => ChartConvention.SwipeLeftOctave,
            SwipeDirection.Up => ChartConvention.SwipeUpOctave,
            _ => ChartConvention.SwipeRightOctave,
        },
        _ => ChartConvention.TapOctave,
    };

    private enum SwipeDirection
    {
        Right,
        Left,
        Up,
    }

    private sealed record Pick(double Beat, double LengthBeats, int Midi, ChartNoteKind Kind)
    {
        public Pick(NoteEvent e, ChartNoteKind kind, double lengthBeats)
            : this(e.Beat, lengthBeats, e.Midi, kind)
        {
        }

        public int Lane { get; init; }

        public SwipeDirection Swipe { get; init; }
    }
}
