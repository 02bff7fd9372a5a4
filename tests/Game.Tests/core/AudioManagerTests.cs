/*
 * Checks how AudioManager and its players fetch clips from the sound bundle and play them as
 * frames are stepped. Each test builds a ResourceFixture holding five short clips, calls the
 * manager or a single player, steps the fixture and then reads the state of the audio source.
 * Clips arrive during the steps, so a test allows frames for the load as well as for the clip's
 * length. The mute and drawing tests also set static switches, and for the sound switches a
 * separate Process call carries a change to players that already exist.
 */
using Engine;
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Shell;
using Game.Sim;

namespace Game.Tests.Core;

public sealed class AudioManagerTests : GameTest
{
    private const string Sound = "resass/soundassets.assetbundle";

    /// <summary>A sound bundle with clips of known length (seconds; one frame is 1/60 s).</summary>
    private static ResourceFixture Sounds()
    {
        var f = new ResourceFixture();
        // In frames: start lasts 6, loop 3, and the other three 12 each. Players ask for clips
        // without the ".ogg" ending.
        f.Bundle(Sound)
            .AddAudioClip("start.ogg", 0.1f)
            .AddAudioClip("loop.ogg", 0.05f)
            .AddAudioClip("hit.ogg", 0.2f)
            .AddAudioClip("boom.ogg", 0.2f)
            .AddAudioClip("coin.ogg", 0.2f);
        return f;
    }

    /// <summary>
    /// Requests the clips with callbacks that ignore them, then gives the loads four frames, so
    /// that a later Play does not have to wait for the bundle.
    /// </summary>
    private static void Preload(ResourceFixture f, params string[] clips)
    {
        foreach (var clip in clips)
        {
            f.Resources.LoadSound(clip, _ => { });
        }

        f.Step(4);
    }

    [Fact]
    public void AQueuedLoopStartsTheFrameAfterTheStartTrackEndsAndRepeats()
    {
        using var f = Sounds();
        var music = AudioManager.Instance!.musicAudioPlayer;

        music.Play("start", false);
        music.Play2("loop", true);
        // Minus one means not seen yet, so each frame number is stored only the first time its
        // condition holds.
        var startedAt = -1L;
        var endedAt = -1L;
        for (var i = 0; i < 40 && music.audioSource.Clip?.Name != "loop"; i++)
        {
            f.Step();
            if (startedAt < 0 && music.audioSource.IsPlaying)
            {
                startedAt = f.Host.FrameCount;
            }

            if (startedAt >= 0 && endedAt < 0 && !music.audioSource.IsPlaying)
            {
                endedAt = f.Host.FrameCount;
            }
        }

        Assert.True(endedAt > startedAt && startedAt > 0);
        Assert.Equal("loop", music.audioSource.Clip?.Name);
        // The loop above stops on the frame where the clip becomes "loop", so the current frame is
        // the one on which the queued track took over. If the start track was first seen silent on
        // frame 12, this must be 13.
        Assert.Equal(endedAt + 1, f.Host.FrameCount);
        Assert.True(music.audioSource.Loop);
        Assert.Equal("", music.audioResName);

        // Ten frames are about 0.17 s, more than three rounds of the 0.05 s clip, so it can only
        // still be playing if it repeats.
        f.Step(10);
        Assert.True(music.audioSource.IsPlaying);
    }

    [Fact]
    public void PlayingAgainClearsTheQueuedTrack()
    {
        using var f = Sounds();
        Preload(f, "start", "hit");
        var music = AudioManager.Instance!.musicAudioPlayer;

        music.Play("start", false);
        music.Play2("loop", true);
        music.Play("hit", false);
        // Longer than the 12 frames of "hit", so a track still queued would have replaced it by
        // now.
        f.Step(20);

        Assert.Equal("", music.audioResName);
        Assert.Equal("hit", music.audioSource.Clip?.Name);
        Assert.Equal(1, f.Fetches(Sound));
    }

    [Fact]
    public void StoppingDoesNotCancelALoadAndTheClipThatArrivesLastIsHeard()
    {
        using var f = Sounds();
        var player = AudioManager.Instance!.GetAudioPlayer();

        // Both loads wait for the bundle; the clip asked for later joins it and so arrives first.
        player.Play("coin", false);
        player.Play("hit", false);
        // An empty name stops the player: the loading flag drops at once, but both requests stay
        // outstanding and still deliver their clips.
        player.Play("", false);
        Assert.False(player.audioSource.IsPlaying);
        Assert.False(player.loading);
        f.Step(3);

        Assert.Equal("coin", player.audioSource.Clip?.Name);
        Assert.True(player.audioSource.IsPlaying);
    }

    [Fact]
    public void EffectsStartedTogetherGetAPlayerEachAndFinishedPlayersAreReused()
    {
        using var f = Sounds();
        var audio = AudioManager.Instance!;

        audio.Play("hit");
        audio.Play("boom");
        audio.Play("coin");
        // Counted before any frame is stepped, so a player still waiting for its clip already
        // counts as taken.
        Assert.Equal(3, audio.audioPlayers.Count);
        f.Step(4);
        Assert.Equal(["hit", "boom", "coin"], audio.audioPlayers.Select(p => p.audioSource.Clip?.Name));
        Assert.All(audio.audioPlayers, p => Assert.True(p.audioSource.IsPlaying));

        // Twenty frames outlast the 12 of each clip, so all three players are free again. The new
        // order of names below shows them being handed out from the front of the list.
        f.Step(20);
        audio.Play("coin");
        audio.Play("hit");
        audio.Play("boom");
        f.Step();

        Assert.Equal(3, audio.audioPlayers.Count);
        Assert.Equal(["coin", "hit", "boom"], audio.audioPlayers.Select(p => p.audioSource.Clip?.Name));
    }

    [Fact]
    public void WithDrawingOffOrAnEmptyNameNoEffectPlays()
    {
        using var f = Sounds();
        var audio = AudioManager.Instance!;

        audio.Play("");
        GameData.RunRender = false;
        audio.Play("hit");
        f.Step(4);

        Assert.Empty(audio.audioPlayers);
        // No fetch at all means that both calls return before a load is requested, not merely
        // before playing.
        Assert.Equal(0, f.Fetches(Sound));
    }

    [Fact]
    public void SoundIdsNameTheirClipsThroughTheAudioTable()
    {
        using var f = Sounds();
        AudioCFG.items.Add("2001", new AudioVo { Id = 2001, Value = "hit" });

        AudioManager.Instance!.Play(AudioManager.GetAudioName(2001));
        // 2002 has no row, so its name is empty and no player is taken; Assert.Single below
        // depends on that.
        AudioManager.Instance.Play(AudioManager.GetAudioName(2002));
        f.Step(4);

        Assert.Equal("", AudioManager.GetAudioName(2002));
        Assert.Equal("hit", Assert.Single(AudioManager.Instance.audioPlayers).audioSource.Clip?.Name);
    }

    [Fact]
    public void AClipTheBundleLacksPlaysNothingAndEndsTheLoad()
    {
        using var f = Sounds();
        var player = AudioManager.Instance!.GetAudioPlayer();

        player.Play("missing", true);
        Assert.True(player.loading);
        f.Step(4);

        Assert.False(player.loading);
        Assert.False(player.audioSource.IsPlaying);
        Assert.Null(player.audioSource.Clip);
    }

    [Fact]
    public void TheSoundSwitchMutesEffectsOnlyAndLaterPlayersStartMuted()
    {
        using var f = Sounds();
        var audio = AudioManager.Instance!;
        audio.Play("hit");
        f.Step();

        LocalManager.isSoundEffect = false;
        // Carries the switch to the player already in use. The one for "boom" is created
        // afterwards, as "hit" is still playing, and has to pick up the mute by itself.
        AudioSourceType.ProcessSoundEffect();
        audio.Play("boom");
        f.Step();

        Assert.All(audio.audioPlayers, p => Assert.True(p.audioSource.Mute));
        Assert.Equal(2, audio.audioPlayers.Count);
        Assert.False(audio.musicAudioPlayer.audioSource.Mute);
    }

    [Fact]
    public void MusicPlaysOnSilentlyAndIsHeardWhereItHasGotToWhenTheSwitchTurnsOn()
    {
        using var f = Sounds();
        LocalManager.isBackgroundMusic = false;
        var music = AudioManager.Instance!.musicAudioPlayer;
        f.Step();

        music.Play("start", false);
        // Five frames stay within the 6 that "start" lasts, so the clip is still running when the
        // switch turns on.
        f.Step(5);
        Assert.True(music.audioSource.Mute);
        Assert.True(music.audioSource.IsPlaying);
        var at = music.audioSource.Time;
        Assert.True(at > 0);

        LocalManager.isBackgroundMusic = true;
        AudioSourceType.ProcessBackGroundMusic();

        Assert.False(music.audioSource.Mute);
        // No frame is stepped between the two readings, so an equal time shows that unmuting
        // neither restarts nor moves the clip.
        Assert.Equal(at, music.audioSource.Time);
    }
}
