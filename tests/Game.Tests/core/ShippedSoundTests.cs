/*
 * Checks the sound bundle from two sides: the clip names in the table columns are looked up in the
 * built bundle, and the WAV bytes the sound painter makes are inspected directly, without the
 * bundle. The first check needs the shipped folder next to the test binaries.
 */
using ContentBuilder;
using Engine;
using Game.Tests.Config;

namespace Game.Tests.Core;

/// <summary>The sound bundle the client build ships: every sound the sample tables name is a clip of it, a short WAV
/// file of its own.</summary>
public sealed class ShippedSoundTests : GameTest
{
    [Theory]
    [InlineData("Audio", "Value")]
    [InlineData("Actor", "GetHitAudio")]
    [InlineData("Actor", "DieAudio")]
    [InlineData("SkillLevel", "MusicStart")]
    [InlineData("World", "BossLoopMusic")]
    public void EverySoundATableNamesIsAClipOfTheShippedBundle(string table, string column)
    {
        var source = Tsv.ReadFile(Path.Combine(ConfigTestData.ContentDir, "tables", table + ".tsv"));
        var at = source.Columns.ToList().IndexOf(column);
        var names = source.Rows.Select(r => r[at].Trim()).Where(n => n.Length > 0).Distinct().ToList();
        // Assert.All passes on an empty list, so a column that names nothing has to fail here.
        Assert.NotEmpty(names);

        var bundle = Bundle.LoadFromFile(Path.Combine(AppContext.BaseDirectory, "shipped", "resass", "soundassets.assetbundle"));
        Assert.All(names, name =>
        {
            // The loader asks for "<name>.ogg"; the clip answers by its name.
            var clip = bundle.LoadAsset<AudioClip>(name + ".ogg");
            // The pattern also fails on null, so a missing clip and one of the wrong length give
            // the same message; both bounds are exclusive.
            Assert.True(clip is { Length: > 0.05f and < 3f }, $"{table}.{column}: no clip \"{name}\" of a fraction of a second to a few seconds");
        });
    }

    [Fact]
    public void ASoundIsAPlayableWavFileAndTheSameOnEveryBuild()
    {
        var (samples, seconds) = SoundPainter.Synthesise("sfx_hit");
        var wav = SoundPainter.Wav(samples);

        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        // A 44-byte header, then two bytes a sample: 1000 samples make 2044 bytes, and the size
        // field at offset 4, which leaves out the first 8 bytes, holds 2036.
        Assert.Equal(44 + (samples.Length * 2), wav.Length);
        Assert.Equal(wav.Length - 8, BitConverter.ToInt32(wav, 4));
        Assert.InRange(seconds, 0.1f, 0.4f);
        Assert.Equal(wav, SoundPainter.Wav(SoundPainter.Synthesise("sfx_hit").Samples));
        Assert.NotEqual(wav, SoundPainter.Wav(SoundPainter.Synthesise("sfx_die").Samples));
    }
}
