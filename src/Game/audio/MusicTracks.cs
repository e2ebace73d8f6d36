using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>The background music: two loops, written the first time the sound bank makes its sounds.</summary>
internal static class MusicTracks
{
    /// <summary>
    /// "Street": 120 beats a minute, A minor, 16 bars (32 s). Am - F - C - G four times:
    /// an intro of drums, bass and chords, then the tune, a higher answer, and the tune again.
    /// </summary>
    public static float[] Street()
    {
        const int bars = 16;
        var tr = new LoopTrack(120, bars, 101);
        tr.Drums.Level = 0.9f;
        tr.Bass.Level = 0.75f;
        tr.Chords.Level = 0.55f;
        tr.Lead.Level = 0.6f;
        (tr.Lead.EchoDelay, tr.Lead.Feedback, tr.Lead.Repeats) = (tr.Steps(3), 0.3f, 3);
        int[] roots = { 45, 41, 48, 43 };                       // A2 F2 C3 G2
        int[][] chords = { new[] { 57, 60, 64 }, new[] { 57, 60, 65 }, new[] { 55, 60, 64 }, new[] { 55, 59, 62 } };
        int[] bassLine = { 0, 0, 12, 0, 0, 12, 7, 12 };

        StreetBacking(tr, bars, roots, chords, bassLine);

        // The tune: (bar in the phrase, sixteenth, note, length in sixteenths).
        (int bar, int step, int note, int len)[] tuneA =
        {
            (0, 0, 76, 4), (0, 4, 72, 2), (0, 6, 74, 2), (0, 8, 76, 4), (0, 12, 79, 2), (0, 14, 76, 2),
            (1, 0, 77, 6), (1, 6, 76, 2), (1, 8, 72, 4), (1, 12, 69, 4),
            (2, 0, 67, 4), (2, 4, 72, 2), (2, 6, 76, 2), (2, 8, 79, 6), (2, 14, 76, 2),
            (3, 0, 74, 4), (3, 4, 71, 4), (3, 8, 74, 2), (3, 10, 79, 2), (3, 12, 74, 4),
        };
        (int bar, int step, int note, int len)[] tuneB =
        {
            (0, 0, 81, 6), (0, 6, 79, 2), (0, 8, 76, 4), (0, 12, 72, 2), (0, 14, 76, 2),
            (1, 0, 81, 4), (1, 4, 84, 4), (1, 8, 81, 2), (1, 10, 79, 2), (1, 12, 77, 4),
            (2, 0, 76, 2), (2, 2, 79, 2), (2, 4, 84, 6), (2, 10, 83, 2), (2, 12, 79, 4),
            (3, 0, 83, 4), (3, 4, 81, 2), (3, 6, 79, 2), (3, 8, 74, 8),
        };
        (int bar, int step, int note, int len)[] ending =
        {
            (3, 0, 74, 4), (3, 4, 76, 4), (3, 8, 71, 6),
        };
        void Phrase((int bar, int step, int note, int len)[] notes, int firstBar, bool skipLastBar)
        {
            foreach (var n in notes)
            {
                if (skipLastBar && n.bar == 3) continue;
                tr.LeadNote(tr.At(firstBar + n.bar, n.step), n.note, tr.Steps(n.len - 0.3), 0.9f);
            }
        }
        Phrase(tuneA, 4, false);
        Phrase(tuneB, 8, false);
        Phrase(tuneA, 12, true);
        Phrase(ending, 12, false);
        return tr.Finish();
    }

    /// <summary>Street's drums, bass and chords, bar by bar.</summary>
    private static void StreetBacking(LoopTrack tr, int bars, int[] roots, int[][] chords, int[] bassLine)
    {
        for (int bar = 0; bar < bars; bar++)
        {
            int c = bar % 4;
            // Drums: kick on 1 and 3 (and a push before 3), snare on 2 and 4 after the first two bars.
            tr.Kick(tr.At(bar, 0), 1f);
            tr.Kick(tr.At(bar, 8), 0.9f);
            if (bar % 2 == 1) tr.Kick(tr.At(bar, 10), 0.6f);
            if (bar >= 2)
            {
                tr.Snare(tr.At(bar, 4), 0.8f);
                tr.Snare(tr.At(bar, 12), 0.8f);
            }
            for (int s = 0; s < 16; s += 2) tr.Hat(tr.At(bar, s), s % 4 == 0 ? 0.6f : 1f, open: s == 14 && bar % 4 == 3);
            if (bar == bars - 1)
                for (int s = 13; s < 16; s++) tr.Snare(tr.At(bar, s), 0.35f + 0.15f * (s - 13));

            // Bass: driving eighths with octave jumps.
            for (int k = 0; k < 8; k++) tr.BassNote(tr.At(bar, k * 2), roots[c] + bassLine[k], tr.Steps(1.6), k % 2 == 0 ? 1f : 0.8f);

            // Chords: held for the bar, a little brighter once the tune comes in.
            tr.Chord(tr.At(bar, 0), chords[c], tr.Steps(15.5), bar < 4 ? 0.8f : 0.65f, bar < 4 ? 1100f : 1600f);
        }
    }

    /// <summary>
    /// "Arena": 126 beats a minute, D minor, 16 bars (about 30.5 s). Dm - Bb - F - C: four on
    /// the floor, a plucked arpeggio, a syncopated bass, a tune and its answer.
    /// </summary>
    public static float[] Arena()
    {
        const int bars = 16;
        var tr = new LoopTrack(126, bars, 202);
        tr.Drums.Level = 0.95f;
        tr.Bass.Level = 0.8f;
        tr.Chords.Level = 0.45f;
        tr.Lead.Level = 0.55f;
        (tr.Lead.EchoDelay, tr.Lead.Feedback, tr.Lead.Repeats) = (tr.Steps(3), 0.28f, 3);
        (tr.Chords.EchoDelay, tr.Chords.Feedback, tr.Chords.Repeats) = (tr.Steps(2), 0.2f, 1);
        int[] roots = { 38, 34, 41, 36 };                       // D2 Bb1 F2 C2
        int[][] chords = { new[] { 62, 65, 69 }, new[] { 62, 65, 70 }, new[] { 60, 65, 69 }, new[] { 60, 64, 67 } };
        (int step, int offset, int len)[] bassLine = { (0, 0, 3), (3, 0, 1), (6, 12, 2), (8, 0, 3), (11, 0, 1), (14, 12, 2) };
        int[] arp = { 0, 1, 2, 1, 0, 1, 2, 3 };                 // 3 = the root an octave up

        ArenaBacking(tr, bars, roots, chords, bassLine, arp);

        (int bar, int step, int note, int len)[] tune =
        {
            (0, 0, 81, 3), (0, 3, 77, 3), (0, 6, 74, 2), (0, 8, 76, 2), (0, 10, 77, 2), (0, 12, 81, 4),
            (1, 0, 82, 3), (1, 3, 81, 3), (1, 6, 77, 2), (1, 8, 74, 6), (1, 14, 77, 2),
            (2, 0, 84, 3), (2, 3, 81, 3), (2, 6, 77, 2), (2, 8, 81, 2), (2, 10, 84, 2), (2, 12, 81, 4),
            (3, 0, 79, 6), (3, 6, 76, 2), (3, 8, 72, 4), (3, 12, 76, 2), (3, 14, 79, 2),
        };
        (int bar, int step, int note, int len)[] answer =
        {
            (0, 0, 74, 2), (0, 2, 77, 2), (0, 4, 81, 4), (0, 8, 79, 2), (0, 10, 77, 2), (0, 12, 76, 4),
            (1, 0, 77, 4), (1, 4, 74, 4), (1, 8, 70, 8),
            (2, 0, 69, 2), (2, 2, 72, 2), (2, 4, 77, 4), (2, 8, 76, 2), (2, 10, 77, 2), (2, 12, 81, 4),
            (3, 0, 79, 8), (3, 8, 76, 4), (3, 12, 72, 4),
        };
        foreach (var (first, notes) in new[] { (4, tune), (8, answer), (12, tune) })
            foreach (var n in notes)
                tr.LeadNote(tr.At(first + n.bar, n.step), n.note, tr.Steps(n.len - 0.3), 0.85f, duty: 0.45f);
        return tr.Finish();
    }

    /// <summary>Arena's drums, bass, arpeggio and pad, bar by bar.</summary>
    private static void ArenaBacking(LoopTrack tr, int bars, int[] roots, int[][] chords, (int step, int offset, int len)[] bassLine, int[] arp)
    {
        for (int bar = 0; bar < bars; bar++)
        {
            int c = bar % 4;
            for (int b = 0; b < 4; b++) tr.Kick(tr.At(bar, b * 4), 1f);
            if (bar >= 1)
            {
                tr.Snare(tr.At(bar, 4), 0.75f);
                tr.Snare(tr.At(bar, 12), 0.75f);
            }
            for (int s = 0; s < 16; s++)
            {
                bool off = s % 4 == 2;
                if (off || (bar >= 4 && s % 2 == 1)) tr.Hat(tr.At(bar, s), off ? 1f : 0.45f, open: off && s == 14 && bar % 2 == 1);
            }
            if (bar % 4 == 3) { tr.Snare(tr.At(bar, 14), 0.45f); tr.Snare(tr.At(bar, 15), 0.6f); }

            foreach (var (step, offset, len) in bassLine) tr.BassNote(tr.At(bar, step), roots[c] + offset, tr.Steps(len - 0.4), 1f);

            // Plucked arpeggio in sixteenths over the chord, a soft pad under it.
            for (int s = 0; s < 16; s++)
            {
                int idx = arp[s % 8];
                int note = idx == 3 ? chords[c][0] + 12 : chords[c][idx];
                tr.Pluck(tr.At(bar, s), note, s % 4 == 0 ? 0.8f : 0.55f);
            }
            tr.Chord(tr.At(bar, 0), new[] { chords[c][0] - 12, chords[c][2] - 12 }, tr.Steps(15.5), 0.5f, 900f);
        }
    }
}
