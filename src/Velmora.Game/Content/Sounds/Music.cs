namespace Velmora.Game.Content.Sounds;

/// <summary>
/// A looping arrangement: notes are laid by beat onto buses that wrap at the loop length, so a note ringing past
/// the end sounds at the start; the reverb and echo run the same way. The result loops without a seam.
/// </summary>
internal sealed class Song
{
    private readonly double beatSeconds;

    public Song(double bpm, int beats)
    {
        beatSeconds = 60.0 / bpm;
        Length = Dsp.Samples(beats * beatSeconds);
        Dry = new float[Length];
        RoomSend = new float[Length];
        EchoSend = new float[Length];
    }

    public int Length { get; }
    public float[] Dry { get; }
    public float[] RoomSend { get; }
    public float[] EchoSend { get; }

    /// <summary>Where the instruments write one note before it is laid on the buses.</summary>
    public float[] Scratch { get; } = new float[Dsp.Rate * 3];

    public float Seconds(double beats) => (float)(beats * beatSeconds);

    /// <summary>Lays the first <paramref name="count"/> scratch samples at <paramref name="beat"/>.</summary>
    public void Put(double beat, int count, float gain, float room = 0f, float echo = 0f)
    {
        var at = Dsp.Samples(beat * beatSeconds);
        var note = Scratch.AsSpan(0, count);
        Dsp.AddAt(Dry, at, note, gain, wrap: true);
        if (room > 0) Dsp.AddAt(RoomSend, at, note, gain * room, wrap: true);
        if (echo > 0) Dsp.AddAt(EchoSend, at, note, gain * echo, wrap: true);
    }

    public float[] Mixdown(float roomSize, double echoBeats, float echoFeedback, float rmsDb)
    {
        var room = new Room(roomSize, 0.35f);
        Dsp.FilterLoop(RoomSend, 2.5f, ref room);
        var echo = new Echo(Seconds(echoBeats), echoFeedback, 3500f);
        Dsp.FilterLoop(EchoSend, Seconds(echoBeats) * 8, ref echo);
        var mix = new float[Length];
        for (var i = 0; i < Length; i++) mix[i] = Dry[i] + RoomSend[i] + EchoSend[i];
        // Keep sub-bass rumble and DC out of the mix; the high-pass runs round the loop too.
        var clean = Biquad.Highpass(30f);
        Dsp.FilterLoop(mix, 0.2f, ref clean);
        Dsp.Level(mix, rmsDb, wholeClip: true);
        return mix;
    }
}

/// <summary>The two music loops.</summary>
internal static class Music
{
    private readonly record struct Chord(int[] Notes, int Root, int Fifth);

    private readonly record struct Tone(double Beat, int Note, double Beats);

    /// <summary>Menu tune: relaxed and bright, F major at 100 bpm, eight bars (19.2 s).</summary>
    public static float[] Menu()
    {
        var song = new Song(100, 32);
        var s = song.Scratch;
        Chord fmaj7 = new([53, 57, 60, 64], 41, 48), dm7 = new([53, 57, 60, 62], 38, 45), bbmaj7 = new([53, 58, 62, 69], 46, 41),
            c7sus = new([55, 58, 60, 65], 36, 43), c7 = new([52, 55, 58, 60], 36, 43), am7 = new([55, 57, 60, 64], 45, 40),
            gm7 = new([55, 58, 62, 65], 43, 50);
        Chord[] bars = [fmaj7, dm7, bbmaj7, c7sus, fmaj7, am7, gm7, c7sus];
        Chord At(double beat)
        {
            var bar = (int)(beat / 4) % 8;
            return bars[bar].Root == 36 && beat % 4 >= 2.5 ? c7 : bars[bar];
        }

        // Light swing on the off-beat eighths keeps it relaxed.
        static double Swing(double beat) => beat % 1 >= 0.5 ? beat + 0.05 : beat;

        (double Beat, double Hold, float Vel)[] comp = [(0, 1.3, 0.85f), (1.5, 0.9, 0.65f), (3, 0.4, 0.55f), (3.5, 0.45, 0.7f)];
        (double Beat, int Which, double Hold, float Vel)[] bassLine = [(0, 0, 1.3, 1f), (1.5, 0, 0.45, 0.7f), (2.5, 1, 0.45, 0.8f), (3, 0, 0.9, 0.85f)];
        Tone[] melody =
        [
            new(0.5, 72, 0.5), new(1, 69, 0.5), new(1.5, 72, 1), new(2.5, 74, 0.5), new(3, 72, 1),
            new(4.5, 69, 0.5), new(5, 65, 0.5), new(5.5, 69, 1.5), new(7.5, 67, 0.5),
            new(8, 65, 0.5), new(8.5, 74, 1), new(9.5, 72, 0.5), new(10, 69, 1), new(11, 65, 1),
            new(12, 67, 1.5), new(13.5, 69, 0.5), new(14, 70, 1), new(15, 72, 1),
            new(16.5, 77, 0.5), new(17, 76, 0.5), new(17.5, 72, 1), new(18.5, 69, 0.5), new(19, 72, 1),
            new(20, 76, 1.5), new(21.5, 74, 0.5), new(22, 72, 1), new(23, 69, 1),
            new(24, 70, 1), new(25, 74, 0.5), new(25.5, 77, 1), new(26.5, 76, 0.5), new(27, 74, 1),
            new(28, 72, 2), new(30.5, 67, 0.5), new(31, 67, 0.5), new(31.5, 69, 0.5),
        ];
        int[] arpOrder = [0, 1, 2, 3, 2, 1, 2, 3];
        uint seed = 1;
        for (var bar = 0; bar < 8; bar++)
        {
            double b0 = bar * 4;
            foreach (var (beat, hold, vel) in comp)
            {
                var chord = At(b0 + beat);
                foreach (var note in chord.Notes)
                {
                    var n = Instruments.EPiano(s, Dsp.MidiHz(note), song.Seconds(hold), vel);
                    song.Put(b0 + beat, n, 0.16f, room: 0.5f);
                }
            }
            foreach (var (beat, which, hold, vel) in bassLine)
            {
                var chord = At(b0 + beat);
                var n = Instruments.Bass(s, Dsp.MidiHz(which == 0 ? chord.Root : chord.Fifth), song.Seconds(hold), vel);
                song.Put(b0 + beat, n, 0.5f);
            }
            for (var e = 0; e < 8; e++)
            {
                var beat = b0 + e * 0.5;
                var chord = At(beat);
                var n = Instruments.Pluck(s, Dsp.MidiHz(chord.Notes[arpOrder[e]] + 12), 0.18f, e % 2 == 0 ? 0.8f : 0.6f);
                song.Put(Swing(beat), n, 0.07f, room: 0.4f, echo: 0.5f);
            }
            // Drums: kick on one, the and-of-two and three; soft snare on two and four; swung hats; a shaker under it all.
            foreach (var (beat, vel) in new[] { (0.0, 1f), (1.5, 0.55f), (2.5, 0.8f) })
                song.Put(b0 + beat, Instruments.Kick(s, vel, seed++), 0.55f);
            foreach (var beat in new[] { 1.0, 3.0 })
                song.Put(b0 + beat, Instruments.Snare(s, 0.8f, seed++, 0.09f), 0.16f, room: 0.35f);
            for (var e = 0; e < 8; e++)
            {
                var open = e == 7 && bar % 4 == 3;
                var n = Instruments.Hat(s, e % 2 == 1 ? 0.9f : 0.5f, seed++, open);
                song.Put(Swing(b0 + e * 0.5), n, open ? 0.08f : 0.1f);
            }
            for (var q = 0; q < 16; q++)
                song.Put(b0 + q * 0.25 + (q % 2 == 1 ? 0.03 : 0), Instruments.Shaker(s, q % 4 == 2 ? 0.9f : 0.5f, seed++), 0.05f);
        }
        foreach (var tone in melody)
        {
            var n = Instruments.Mallet(s, Dsp.MidiHz(tone.Note), song.Seconds(tone.Beats), 0.9f);
            song.Put(Swing(tone.Beat), n, 0.2f, room: 0.6f, echo: 0.25f);
        }
        return song.Mixdown(roomSize: 0.6f, echoBeats: 0.75, echoFeedback: 0.35f, rmsDb: -17f);
    }

    /// <summary>Level tune: a driving E minor groove at 120 bpm, eight bars (16 s), four to the floor.</summary>
    public static float[] Level()
    {
        var song = new Song(120, 32);
        var s = song.Scratch;
        (int[] Notes, int Root)[] bars =
        [
            ([55, 59, 64], 40), ([55, 60, 64], 36), ([55, 59, 62], 43), ([54, 57, 62], 38),
            ([55, 59, 64], 40), ([55, 60, 64], 36), ([57, 60, 64], 45), ([54, 59, 63], 35),
        ];
        (double Beat, double Hold, float Vel)[] stabs = [(0, 0.3, 0.9f), (0.75, 0.25, 0.6f), (1.5, 0.3, 0.75f), (2.5, 0.3, 0.8f), (3.25, 0.25, 0.6f)];
        Tone[] hook =
        [
            new(16, 71, 0.5), new(16.5, 74, 0.5), new(17, 76, 1), new(18.5, 74, 0.5), new(19, 71, 1),
            new(20, 72, 0.5), new(20.5, 71, 0.5), new(21, 67, 1.5), new(23, 64, 0.5), new(23.5, 67, 0.5),
            new(24, 69, 1), new(25, 72, 0.5), new(25.5, 76, 1), new(26.5, 74, 0.5), new(27, 72, 1),
            new(28, 71, 1.5), new(29.5, 75, 0.5), new(30, 78, 1), new(31, 75, 0.5), new(31.5, 71, 0.5),
        ];
        int[] arpOrder = [0, 1, 2, 1];
        uint seed = 101;
        for (var bar = 0; bar < 8; bar++)
        {
            double b0 = bar * 4;
            var (notes, root) = bars[bar];
            for (var e = 0; e < 8; e++)
            {
                var note = root + (e % 4 == 3 ? 12 : 0);
                var n = Instruments.SawBass(s, Dsp.MidiHz(note), song.Seconds(0.38), e % 2 == 0 ? 1f : 0.75f);
                song.Put(b0 + e * 0.5, n, 0.3f);
            }
            foreach (var (beat, hold, vel) in stabs)
            {
                foreach (var note in notes)
                {
                    var n = Instruments.EPiano(s, Dsp.MidiHz(note + 12), song.Seconds(hold), vel);
                    song.Put(b0 + beat, n, 0.13f, room: 0.45f);
                }
            }
            for (var q = 0; q < 16; q++)
            {
                var note = notes[arpOrder[q % 4]] + (q / 4 % 2 == 1 ? 12 : 0) + 12;
                var n = Instruments.Pluck(s, Dsp.MidiHz(note), 0.1f, q % 4 == 0 ? 0.8f : 0.55f);
                song.Put(b0 + q * 0.25, n, 0.055f, echo: 0.55f);
            }
            for (var beat = 0; beat < 4; beat++)
                song.Put(b0 + beat, Instruments.Kick(s, 1f, seed++), 0.6f);
            foreach (var beat in new[] { 1.0, 3.0 })
            {
                song.Put(b0 + beat, Instruments.Clap(s, 0.9f, seed++), 0.17f, room: 0.4f);
                song.Put(b0 + beat, Instruments.Snare(s, 0.6f, seed++, 0.07f), 0.1f);
            }
            for (var q = 0; q < 16; q++)
            {
                var open = q == 14 && bar % 2 == 1;
                var offbeat = q % 4 == 2;
                var vel = open ? 0.8f : offbeat ? 1f : 0.35f;
                song.Put(b0 + q * 0.25, Instruments.Hat(s, vel, seed++, open), 0.11f);
            }
        }
        foreach (var tone in hook)
        {
            var n = Instruments.Lead(s, Dsp.MidiHz(tone.Note), song.Seconds(tone.Beats) - 0.03f, 0.9f);
            song.Put(tone.Beat, n, 0.16f, room: 0.5f, echo: 0.3f);
        }
        return song.Mixdown(roomSize: 0.5f, echoBeats: 0.75, echoFeedback: 0.3f, rmsDb: -16f);
    }
}
