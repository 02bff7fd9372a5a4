using System.Text;
using System.Text.Json.Nodes;
using Engine;

namespace ContentBuilder;

/// <summary>Synthesises the sound bundle: one short sound of our own making for every sound name the sample tables
/// give, as a 16-bit mono WAV file.</summary>
/// <remarks>
/// A sound name is a table cell of the form "sfx_...", "voice_..." or "music_..." (lower-case letters, digits and
/// "_"). Effects and voices are a falling chirp with a quick decay, a fraction of a second long; music is six
/// notes of a simple tune, except the victory, defeat and credits music, which are phrases written for them. Pitch and length come from the name alone, so a build makes the same bytes every time.
/// </remarks>
public static class SoundPainter
{
    /// <summary>The sound bundle under the output directory, the path the client asks for.</summary>
    public const string SoundBundle = "resass/soundAssets.assetbundle";

    private const int SampleRate = 11025;

    private static readonly string[] Prefixes = ["sfx_", "voice_", "music_"];

    /// <summary>Writes the sound bundle; the number of sounds in it.</summary>
    public static int Build(string contentDir, string outputDir)
    {
        var names = SoundNames(Path.Combine(contentDir, "tables"));
        var writer = new BundleWriter();
        foreach (var name in names)
        {
            var (samples, seconds) = Synthesise(name);
            writer.AddFile(name + ".wav", Wav(samples), new JsonObject { ["kind"] = "audio", ["length"] = seconds });
        }

        var path = Path.Combine(outputDir, SoundBundle);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        writer.Save(path);
        return names.Count;
    }

    /// <summary>Every sound name in the tables' cells, sorted.</summary>
    public static SortedSet<string> SoundNames(string tableDir)
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(tableDir, "*.tsv"))
        {
            foreach (var line in File.ReadLines(file))
            {
                foreach (var cell in line.Split('\t'))
                {
                    if (IsSoundName(cell))
                    {
                        names.Add(cell);
                    }
                }
            }
        }

        return names;
    }

    private static bool IsSoundName(string cell) =>
        Prefixes.Any(p => cell.Length > p.Length && cell.StartsWith(p, StringComparison.Ordinal))
        && cell.All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '_');

    /// <summary>The samples of a name's sound and its length in seconds.</summary>
    public static (short[] Samples, float Seconds) Synthesise(string name)
    {
        var seed = Fnv(name);
        if (Phrases.TryGetValue(name, out var phrase))
        {
            return Phrase(phrase.Notes, phrase.NoteSeconds);
        }

        if (name.StartsWith("music_", StringComparison.Ordinal))
        {
            return Tune(seed);
        }

        // 0.12 to 0.36 s; a chirp from 400 to 1300 Hz falling by a third.
        var seconds = 0.12f + (seed % 25 / 100f);
        var start = 400 + (seed / 25 % 900);
        var count = (int)(seconds * SampleRate);
        var samples = new short[count];
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / count;
            var frequency = start * (1 - (t / 3));
            phase += 2 * Math.PI * frequency / SampleRate;
            var envelope = Math.Min(1, i / 64.0) * Math.Pow(1 - t, 2);
            samples[i] = (short)(Math.Sin(phase) * envelope * 12000);
        }

        return (samples, (float)count / SampleRate);
    }

    // The result and credits music say what they stand for: a rising major fanfare for a victory, a falling minor line
    // for a defeat, a calm walk down and back up the scale for the credits. The last note of each rings twice as long.
    private static readonly Dictionary<string, (double[] Notes, double NoteSeconds)> Phrases = new(StringComparer.Ordinal)
    {
        ["music_victory"] = ([261.63, 329.63, 392.00, 523.25, 392.00, 523.25], 0.16),
        ["music_defeat"] = ([392.00, 349.23, 311.13, 293.66, 261.63, 196.00], 0.24),
        ["music_credits"] = ([261.63, 329.63, 392.00, 329.63, 293.66, 349.23, 440.00, 392.00], 0.28),
    };

    private static (short[] Samples, float Seconds) Phrase(double[] notes, double noteSeconds)
    {
        var noteLength = (int)(noteSeconds * SampleRate);
        var lengths = notes.Select((_, n) => n == notes.Length - 1 ? noteLength * 2 : noteLength).ToArray();
        var samples = new short[lengths.Sum()];
        var at = 0;
        for (var n = 0; n < notes.Length; n++)
        {
            for (var i = 0; i < lengths[n]; i++)
            {
                var t = (double)i / lengths[n];
                var envelope = Math.Min(1, i / 200.0) * (1 - t);
                samples[at + i] = (short)(Math.Sin(2 * Math.PI * notes[n] * i / SampleRate) * envelope * 8000);
            }

            at += lengths[n];
        }

        return (samples, (float)samples.Length / SampleRate);
    }

    // Six notes of a pentatonic scale picked from the name, a fifth of a second each, with a soft attack and release.
    private static (short[] Samples, float Seconds) Tune(uint seed)
    {
        double[] scale = [261.63, 293.66, 329.63, 392.00, 440.00, 523.25];
        const int notes = 6;
        var noteLength = SampleRate / 5;
        var samples = new short[notes * noteLength];
        var state = seed;
        for (var n = 0; n < notes; n++)
        {
            state = (state * 1103515245) + 12345;
            var frequency = scale[(state >> 16) % (uint)scale.Length];
            for (var i = 0; i < noteLength; i++)
            {
                var t = (double)i / noteLength;
                var envelope = Math.Min(1, i / 200.0) * (1 - t);
                samples[(n * noteLength) + i] = (short)(Math.Sin(2 * Math.PI * frequency * i / SampleRate) * envelope * 8000);
            }
        }

        return (samples, (float)samples.Length / SampleRate);
    }

    /// <summary>A RIFF WAV file: PCM, 16 bits, one channel.</summary>
    public static byte[] Wav(short[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, Encoding.ASCII, leaveOpen: true))
        {
            var data = samples.Length * 2;
            w.Write("RIFF"u8);
            w.Write(36 + data);
            w.Write("WAVE"u8);
            w.Write("fmt "u8);
            w.Write(16);
            w.Write((short)1);
            w.Write((short)1);
            w.Write(SampleRate);
            w.Write(SampleRate * 2);
            w.Write((short)2);
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(data);
            foreach (var s in samples)
            {
                w.Write(s);
            }
        }

        return stream.ToArray();
    }

    private static uint Fnv(string text)
    {
        var hash = 2166136261u;
        foreach (var c in text)
        {
            hash = unchecked((hash ^ c) * 16777619);
        }

        return hash;
    }
}
