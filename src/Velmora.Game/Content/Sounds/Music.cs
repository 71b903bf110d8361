using System.Buffers;

namespace Velmora.Game.Content.Sounds;

/// <summary>
/// A looping arrangement: notes are laid by beat onto buses that wrap at the loop length, so a note ringing past
/// the end sounds at the start; the reverb and echo run the same way. The result loops without a seam.
/// Notes are only listed until <see cref="Mixdown"/>, which renders them on the thread pool in time slices.
/// A note never outlasts two slices, so slices three apart never write the same samples: every third slice runs
/// at once, in three rounds, and each sample gets its notes added in the same order on every run.
/// Buffers are few and reused because fresh memory is slow to touch on the machines we run on.
/// </summary>
internal sealed class Song
{
    /// <summary>Longest note or hit an instrument may write, seconds; no longer than two slices.</summary>
    public const float MaxNoteSeconds = 1.5f;

    private const int Rounds = 3;
    private const int Slices = 7 * Rounds;
    private readonly double beatSeconds;
    private readonly List<Note> notes = [];

    public Song(double bpm, int beats)
    {
        beatSeconds = 60.0 / bpm;
        Length = Dsp.Samples(beats * beatSeconds);
        if (Length / Slices * (Rounds - 1) < Dsp.Samples(MaxNoteSeconds)) throw new ArgumentOutOfRangeException(nameof(beats), "Loop too short for its slices.");
    }

    /// <summary>Draws one note into the scratch buffer it is given and returns how many samples it wrote.</summary>
    public delegate int Render(float[] scratch);

    private readonly record struct Note(int At, Render Render, float Gain, float Room, float Echo);

    public int Length { get; }

    public float Seconds(double beats) => (float)(beats * beatSeconds);

    public void Add(double beat, float gain, Render render, float room = 0f, float echo = 0f) =>
        notes.Add(new Note(Dsp.Samples(beat * beatSeconds) % Length, render, gain, room, echo));

    /// <summary>A pre-rendered hit (drums are drawn once per variation and reused).</summary>
    public void Add(double beat, float gain, float[] hit, float room = 0f, float echo = 0f) =>
        Add(beat, gain, s =>
        {
            hit.CopyTo(s, 0);
            return hit.Length;
        }, room, echo);

    /// <summary>Renders <paramref name="count"/> takes of one drum, for variety without drawing every hit anew.</summary>
    public static float[][] Takes(int count, uint seed, Func<float[], uint, int> render)
    {
        var takes = new float[count][];
        var scratch = new float[Dsp.Samples(MaxNoteSeconds)];
        for (var k = 0; k < count; k++) takes[k] = scratch.AsSpan(0, render(scratch, seed + (uint)k)).ToArray();
        return takes;
    }

    public float[] Mixdown(float roomSize, double echoBeats, float echoFeedback, float rmsDb)
    {
        var pool = ArrayPool<float>.Shared;
        var dry = new float[Length];
        // Whole-loop sends are made fresh and dropped: the shared pool would keep them (megabytes) for the run.
        var roomSend = new float[Length];
        var echoSend = new float[Length];
        var room = roomSend.AsSpan(0, Length);
        var echo = echoSend.AsSpan(0, Length);
        room.Clear();
        echo.Clear();
        var sliceLength = (Length + Slices - 1) / Slices;
        var bySlice = notes.GroupBy(n => n.At / sliceLength).ToDictionary(g => g.Key, g => g.ToArray());
        for (var round = 0; round < Rounds; round++)
        {
            Parallel.For(0, Slices / Rounds, k =>
            {
                if (!bySlice.TryGetValue(Rounds * k + round, out var slice)) return;
                var scratch = pool.Rent(Dsp.Samples(MaxNoteSeconds));
                foreach (var note in slice)
                {
                    var sound = scratch.AsSpan(0, Math.Min(note.Render(scratch), Dsp.Samples(MaxNoteSeconds)));
                    Dsp.AddAt(dry, note.At, sound, note.Gain, wrap: true);
                    if (note.Room > 0) Dsp.AddAt(roomSend, note.At, sound, note.Gain * note.Room, wrap: true, Length);
                    if (note.Echo > 0) Dsp.AddAt(echoSend, note.At, sound, note.Gain * note.Echo, wrap: true, Length);
                }
                pool.Return(scratch);
            });
        }
        var delay = Seconds(echoBeats);
        Parallel.Invoke(
            () =>
            {
                var reverb = new Room(roomSize, 0.35f);
                Dsp.FilterLoop(roomSend.AsSpan(0, Length), 2.5f, ref reverb);
            },
            () =>
            {
                var repeats = new Echo(delay, echoFeedback, 3500f);
                Dsp.FilterLoop(echoSend.AsSpan(0, Length), delay * 8, ref repeats);
            });
        Dsp.AddScaled(dry, room, 1f);
        Dsp.AddScaled(dry, echo, 1f);
        Dsp.Level(dry, rmsDb, wholeClip: true);
        return dry;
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
        var kicks = Song.Takes(3, 1, (s, seed) => Instruments.Kick(s, 1f, seed));
        var snares = Song.Takes(3, 11, (s, seed) => Instruments.Snare(s, 1f, seed, 0.09f));
        var hats = Song.Takes(4, 21, (s, seed) => Instruments.Hat(s, 1f, seed, open: false));
        var openHat = Song.Takes(1, 31, (s, seed) => Instruments.Hat(s, 1f, seed, open: true))[0];
        var shakers = Song.Takes(4, 41, (s, seed) => Instruments.Shaker(s, 1f, seed));
        var take = 0;
        for (var bar = 0; bar < 8; bar++)
        {
            double b0 = bar * 4;
            foreach (var (beat, hold, vel) in comp)
            {
                var seconds = song.Seconds(hold);
                foreach (var note in At(b0 + beat).Notes)
                {
                    var hz = Dsp.MidiHz(note);
                    song.Add(b0 + beat, 0.12f, s => Instruments.EPiano(s, hz, seconds, vel), room: 0.5f);
                }
            }
            foreach (var (beat, which, hold, vel) in bassLine)
            {
                var chord = At(b0 + beat);
                var hz = Dsp.MidiHz(which == 0 ? chord.Root : chord.Fifth);
                var seconds = song.Seconds(hold);
                song.Add(b0 + beat, 0.5f, s => Instruments.Bass(s, hz, seconds, vel));
            }
            for (var e = 0; e < 8; e++)
            {
                var beat = b0 + e * 0.5;
                var hz = Dsp.MidiHz(At(beat).Notes[arpOrder[e]] + 12);
                var vel = e % 2 == 0 ? 0.8f : 0.6f;
                song.Add(Swing(beat), 0.085f, s => Instruments.Pluck(s, hz, 0.18f, vel), room: 0.4f, echo: 0.5f);
            }
            // Drums: kick on one, the and-of-two and three; soft snare on two and four; swung hats; a shaker under it all.
            foreach (var (beat, vel) in new[] { (0.0, 1f), (1.5, 0.55f), (2.5, 0.8f) })
                song.Add(b0 + beat, 0.55f * vel, kicks[take++ % kicks.Length]);
            foreach (var beat in new[] { 1.0, 3.0 })
                song.Add(b0 + beat, 0.13f, snares[take++ % snares.Length], room: 0.35f);
            for (var e = 0; e < 8; e++)
            {
                var open = e == 7 && bar % 4 == 3;
                var hit = open ? openHat : hats[take++ % hats.Length];
                song.Add(Swing(b0 + e * 0.5), (open ? 0.1f : 0.13f) * (e % 2 == 1 ? 0.9f : 0.5f), hit);
            }
            for (var q = 0; q < 16; q++)
                song.Add(b0 + q * 0.25 + (q % 2 == 1 ? 0.03 : 0), 0.05f * (q % 4 == 2 ? 0.9f : 0.5f), shakers[take++ % shakers.Length]);
        }
        foreach (var tone in melody)
        {
            var hz = Dsp.MidiHz(tone.Note);
            var seconds = song.Seconds(tone.Beats);
            song.Add(Swing(tone.Beat), 0.2f, s => Instruments.Mallet(s, hz, seconds, 0.9f), room: 0.6f, echo: 0.25f);
        }
        return song.Mixdown(roomSize: 0.6f, echoBeats: 0.75, echoFeedback: 0.35f, rmsDb: -17f);
    }

    /// <summary>Level tune: a driving E minor groove at 120 bpm, eight bars (16 s), four to the floor.</summary>
    public static float[] Level()
    {
        var song = new Song(120, 32);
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
        var kicks = Song.Takes(3, 101, (s, seed) => Instruments.Kick(s, 1f, seed));
        var claps = Song.Takes(2, 111, (s, seed) => Instruments.Clap(s, 1f, seed));
        var snares = Song.Takes(2, 121, (s, seed) => Instruments.Snare(s, 1f, seed, 0.07f));
        var hats = Song.Takes(4, 131, (s, seed) => Instruments.Hat(s, 1f, seed, open: false));
        var openHat = Song.Takes(1, 141, (s, seed) => Instruments.Hat(s, 1f, seed, open: true))[0];
        var take = 0;
        for (var bar = 0; bar < 8; bar++)
        {
            double b0 = bar * 4;
            var (notes, root) = bars[bar];
            for (var e = 0; e < 8; e++)
            {
                var hz = Dsp.MidiHz(root + (e % 4 == 3 ? 12 : 0));
                var vel = e % 2 == 0 ? 1f : 0.75f;
                var seconds = song.Seconds(0.38);
                song.Add(b0 + e * 0.5, 0.3f, s => Instruments.SawBass(s, hz, seconds, vel));
            }
            foreach (var (beat, hold, vel) in stabs)
            {
                var seconds = song.Seconds(hold);
                foreach (var note in notes)
                {
                    var hz = Dsp.MidiHz(note + 12);
                    song.Add(b0 + beat, 0.1f, s => Instruments.EPiano(s, hz, seconds, vel), room: 0.45f);
                }
            }
            for (var q = 0; q < 16; q++)
            {
                var hz = Dsp.MidiHz(notes[arpOrder[q % 4]] + (q / 4 % 2 == 1 ? 12 : 0) + 12);
                var vel = q % 4 == 0 ? 0.8f : 0.55f;
                song.Add(b0 + q * 0.25, 0.07f, s => Instruments.Pluck(s, hz, 0.1f, vel), echo: 0.55f);
            }
            for (var beat = 0; beat < 4; beat++)
                song.Add(b0 + beat, 0.6f, kicks[take++ % kicks.Length]);
            foreach (var beat in new[] { 1.0, 3.0 })
            {
                song.Add(b0 + beat, 0.15f, claps[take++ % claps.Length], room: 0.4f);
                song.Add(b0 + beat, 0.06f, snares[take++ % snares.Length]);
            }
            for (var q = 0; q < 16; q++)
            {
                var open = q == 14 && bar % 2 == 1;
                var vel = open ? 0.8f : q % 4 == 2 ? 1f : 0.35f;
                song.Add(b0 + q * 0.25, 0.11f * vel, open ? openHat : hats[take++ % hats.Length]);
            }
        }
        foreach (var tone in hook)
        {
            var hz = Dsp.MidiHz(tone.Note);
            var seconds = song.Seconds(tone.Beats) - 0.03f;
            song.Add(tone.Beat, 0.16f, s => Instruments.Lead(s, hz, seconds, 0.9f), room: 0.5f, echo: 0.3f);
        }
        return song.Mixdown(roomSize: 0.5f, echoBeats: 0.75, echoFeedback: 0.3f, rmsDb: -16f);
    }
}
