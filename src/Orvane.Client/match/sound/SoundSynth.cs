/*
 * Turns a fixed table of recipes into WAV files on disk, computing the samples from oscillators or
 * seeded noise. WriteAll drives the work: it runs each maker in Clips, passes the samples through
 * ToWav and returns each clip's path and length. The generators work in floats at SAMPLE_RATE, and
 * ToWav alone limits them to 16 bits. Nothing is kept between calls, so a maker gives the same
 * clip each time.
 */
using System.Text;

namespace Game.Client.Sound;

/// <summary>
/// Every clip of the game, synthesised at start as 16-bit mono WAV files: effect blips and sweeps, jingles,
/// and the menu and match music as short loops. Nothing recorded is needed.
/// </summary>
public static class SoundSynth
{
    public const int SAMPLE_RATE = 22050;

    /// <summary>Clip names and their makers.</summary>
    public static readonly (string Name, Func<float[]> Make)[] Clips =
    {
        ("jump", () => Sweep(0.14f, 320f, 720f, 0.35f)),
        ("airjump", () => Sweep(0.12f, 500f, 1000f, 0.3f)),
        ("land", () => Noise(0.08f, 0.35f, 900f)),
        ("hardland", () => Noise(0.16f, 0.5f, 500f)),
        ("kick", () => Sweep(0.07f, 260f, 120f, 0.5f)),
        ("punch", () => Noise(0.12f, 0.6f, 1500f)),
        ("goal_success", () => Arpeggio(new[] { 523f, 659f, 784f, 1046f }, 0.12f, 0.35f)),
        ("goal_fail", () => Arpeggio(new[] { 392f, 349f, 311f, 262f }, 0.14f, 0.3f)),
        ("stage_start", () => Arpeggio(new[] { 440f, 660f }, 0.15f, 0.3f)),
        ("stage_mid", () => Arpeggio(new[] { 660f, 660f }, 0.1f, 0.25f)),
        ("stage_end", () => Arpeggio(new[] { 880f, 660f, 440f }, 0.18f, 0.3f)),
        ("music_menu", () => Tune(new[] { 262f, 330f, 392f, 330f, 349f, 440f, 392f, 330f }, 0.45f, 0.12f)),
        ("music_match", () => Tune(new[] { 330f, 392f, 494f, 392f, 440f, 523f, 494f, 392f, 330f, 294f, 330f, 392f }, 0.25f, 0.1f)),
    };

    /// <summary>Seconds of a clip of <paramref name="samples"/> samples.</summary>
    public static float Seconds(float[] samples) => samples.Length / (float)SAMPLE_RATE;

    /// <summary>Writes every clip into <paramref name="folder"/> (once per content) and returns name → path.</summary>
    public static Dictionary<string, (string Path, float Seconds)> WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var result = new Dictionary<string, (string, float)>(StringComparer.Ordinal);
        // The name serves as both file name and result key, so it must be unique in Clips and
        // valid in a path.
        foreach ((string name, Func<float[]> make) in Clips)
        {
            float[] samples = make();
            string path = Path.Combine(folder, name + ".wav");
            byte[] wav = ToWav(samples);
            if (!File.Exists(path) || new FileInfo(path).Length != wav.Length)
            {
                File.WriteAllBytes(path, wav);
            }

            result[name] = (path, Seconds(samples));
        }

        return result;
    }

    public static byte[] ToWav(float[] samples)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream, Encoding.ASCII);
        int dataBytes = samples.Length * 2;
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // The RIFF size leaves out its own 8-byte header: 4 bytes for WAVE, 24 for the format
        // chunk and 8 for the data header make 36, so 44100 data bytes give 44136.
        w.Write(36 + dataBytes);
        w.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(SAMPLE_RATE);
        w.Write(SAMPLE_RATE * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(dataBytes);
        foreach (float s in samples)
        {
            // Generators may overshoot 1; without the clamp the cast to short could not hold the
            // scaled value. Full scale becomes 32767 or -32767.
            w.Write((short)(Math.Clamp(s, -1f, 1f) * short.MaxValue));
        }

        w.Flush();
        return stream.ToArray();
    }

    private static float[] Sweep(float seconds, float from, float to, float volume)
    {
        int n = (int)(seconds * SAMPLE_RATE);
        var s = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            // Phase is accumulated because the frequency changes with each sample; the "jump" clip
            // is at 520 Hz halfway, with its volume halved.
            phase += 2 * Math.PI * (from + ((to - from) * t)) / SAMPLE_RATE;
            s[i] = (float)Math.Sin(phase) * volume * (1f - t);
        }

        return s;
    }

    private static float[] Noise(float seconds, float volume, float cutoff)
    {
        int n = (int)(seconds * SAMPLE_RATE);
        var s = new float[n];
        // The fixed seed makes each noise clip repeatable.
        var random = new System.Random(7);
        // Smoothing factor of a one-pole low-pass: a 900 Hz cutoff gives about 0.26. Capped at 1,
        // it keeps y within -1 to 1.
        float a = Math.Clamp(cutoff / SAMPLE_RATE * 6.28f, 0.01f, 1f);
        float y = 0;
        for (int i = 0; i < n; i++)
        {
            y += a * (((float)random.NextDouble() * 2f) - 1f - y);
            // The gain of 3 offsets the level lost to smoothing; at volume 0.6 the peak could
            // reach 1.8, which ToWav clamps.
            s[i] = y * volume * 3f * (1f - (i / (float)n));
        }

        return s;
    }

    private static float[] Arpeggio(float[] notes, float noteSeconds, float volume)
    {
        // Fractions of a sample are dropped: 0.15 s gives 3307 per note.
        int per = (int)(noteSeconds * SAMPLE_RATE);
        var s = new float[per * notes.Length];
        for (int k = 0; k < notes.Length; k++)
        {
            for (int i = 0; i < per; i++)
            {
                // Each note rises from zero over 200 samples, about 9 ms, and fades to almost
                // zero, so neighbouring notes join without a click.
                float env = Math.Min(1f, i / 200f) * (1f - (i / (float)per));
                double t = i / (double)SAMPLE_RATE;
                // The octave overtone lifts the sum to at most 1.3, and 0.7 brings that to 0.91 of
                // the volume.
                s[(k * per) + i] = (float)(Math.Sin(2 * Math.PI * notes[k] * t) + (0.3 * Math.Sin(4 * Math.PI * notes[k] * t))) * volume * 0.7f * env;
            }
        }

        return s;
    }

    private static float[] Tune(float[] notes, float noteSeconds, float volume)
    {
        int per = (int)(noteSeconds * SAMPLE_RATE);
        var s = new float[per * notes.Length];
        for (int k = 0; k < notes.Length; k++)
        {
            float bass = notes[k] / 2f;
            for (int i = 0; i < per; i++)
            {
                // The level falls only to about 0.6 by the note's end, so the tune sounds
                // sustained, unlike Arpeggio's plucked notes.
                float env = Math.Min(1f, i / 300f) * (0.6f + (0.4f * (1f - (i / (float)per))));
                double t = i / (double)SAMPLE_RATE;
                double square = Math.Sign(Math.Sin(2 * Math.PI * notes[k] * t)) * 0.25;
                // Square and bass, an octave below, together stay within 0.85 of the volume.
                s[(k * per) + i] = (float)((square + (0.6 * Math.Sin(2 * Math.PI * bass * t))) * volume * env);
            }
        }

        return s;
    }
}
