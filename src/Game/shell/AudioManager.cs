using Engine;

namespace Game.Shell;

/// <summary>Kind of an audio source: which of the player's two switches mutes it.</summary>
public enum AudioType
{
    SoundEffect = 0,
    BackgroundMusic = 1,
}

/// <summary>Owns the music channel and the pool of effect players; sounds play in rendered time, outside the simulation.</summary>
/// <remarks>
/// The pool only grows: a player is never removed, and an idle one (neither loading nor playing) is lent out again,
/// also when a skill or scene item holds it. All players and their sources sit on the manager's own node.
/// Main thread only.
/// </remarks>
public sealed class AudioManager : Singleton<AudioManager>, ISoundService
{
    /// <summary>The music channel.</summary>
    public AudioPlayer musicAudioPlayer = null!;

    /// <summary>The effect players, in the order they were made.</summary>
    public readonly List<AudioPlayer> audioPlayers = [];

    /// <summary>The clip name of a sound id of the audio table; empty when the table has no such row.</summary>
    public static string GetAudioName(uint soundId) => Presentation.GetAudioName(soundId);

    ISoundChannel ISoundService.musicAudioPlayer => musicAudioPlayer;

    /// <summary>Plays the clip once as an effect; nothing for an empty name or while drawing is off.</summary>
    public void Play(string? resName)
    {
        if (!GameData.RunRender || string.IsNullOrEmpty(resName))
        {
            return;
        }

        GetAudioPlayer().Play(resName, false);
    }

    /// <summary>A free effect player: the first idle one of the pool (enabled again), else a new one.</summary>
    /// <remarks>A player whose clip is still loading counts as busy, so effects started together each get a player.</remarks>
    public AudioPlayer GetAudioPlayer()
    {
        foreach (var player in audioPlayers)
        {
            if (!player.loading && !player.audioSource.IsPlaying)
            {
                player.audioSource.Enabled = true;
                return player;
            }
        }

        var made = AddPlayer(AudioType.SoundEffect);
        audioPlayers.Add(made);
        return made;
    }

    ISoundChannel ISoundService.GetAudioPlayer() => GetAudioPlayer();

    protected override void OnCreated() => musicAudioPlayer = AddPlayer(AudioType.BackgroundMusic);

    private AudioPlayer AddPlayer(AudioType type)
    {
        var player = Node.AddComponent<AudioPlayer>();
        var source = Node.AddComponent<AudioSource>();
        player.audioSource = source;
        var tag = Node.AddComponent<AudioSourceType>();
        tag.audioSource = source;
        tag.audioType = type;
        return player;
    }
}

/// <summary>Plays clips by name on one audio source, loading each clip through the resource loader on first use.</summary>
/// <remarks>Main thread only; a clip that arrives on a later frame starts then.</remarks>
public sealed class AudioPlayer : Behaviour, ISoundChannel
{
    public AudioSource audioSource = null!;

    /// <summary>A clip load started by this player is under way.</summary>
    public bool loading;

    /// <summary>The loop flag of the queued request.</summary>
    public bool loopType;

    /// <summary>The clip of the queued request; empty when none is queued.</summary>
    public string audioResName = "";

    /// <summary>Plays the clip now from its start; an empty name stops the player (a load under way still plays when it arrives).</summary>
    public void Play(string? resName, bool loop)
    {
        audioResName = "";
        if (string.IsNullOrEmpty(resName))
        {
            loading = false;
            audioSource.Stop();
            return;
        }

        LoadAndPlay(resName, loop);
    }

    /// <summary>Queues the clip to start on the first rendered frame at which the player is idle; replaces a queued one.</summary>
    public void Play2(string? resName, bool loop)
    {
        loopType = loop;
        audioResName = resName ?? "";
    }

    public void Stop()
    {
        audioSource.Stop();
        audioSource.Loop = false;
    }

    /// <summary>Enables or disables the source; a disabled source is silent and reports not playing.</summary>
    public void SetActive(bool on) => audioSource.Enabled = on;

    AudioSource ISoundChannel.audioSource => audioSource;

    protected override void OnFrame()
    {
        if (loading || audioResName.Length == 0 || IsDead(audioSource) || audioSource.IsPlaying)
        {
            return;
        }

        LoadAndPlay(audioResName, loopType);
        audioResName = "";
    }

    private void LoadAndPlay(string resName, bool loop)
    {
        loading = true;
        audioSource.Loop = loop;
        ResourceManager.Instance!.LoadSound(resName, clip =>
        {
            if (IsDead(audioSource))
            {
                return;
            }

            // A clip the sound bundle lacks arrives as none: nothing plays and the load is over.
            audioSource.Clip = clip;
            audioSource.Play();
            loading = false;
        });
    }
}

/// <summary>Tags an audio source as music or effect, so that the player's switches mute every source of a kind at once.</summary>
/// <remarks>Muting stops nothing: a muted source plays on silently and is heard where it has got to once unmuted.</remarks>
public sealed class AudioSourceType : Behaviour
{
    /// <summary>Every live tag, in creation order.</summary>
    public static readonly List<AudioSourceType> audioSourceTypes = [];

    public AudioSource? audioSource;
    public AudioType audioType;

    /// <summary>Applies the sound-effect switch to every tagged effect source.</summary>
    public static void ProcessSoundEffect() => Apply(AudioType.SoundEffect, LocalManager.isSoundEffect);

    /// <summary>Applies the music switch to every tagged music source.</summary>
    public static void ProcessBackGroundMusic() => Apply(AudioType.BackgroundMusic, LocalManager.isBackgroundMusic);

    protected override void OnCreated() => audioSourceTypes.Add(this);

    protected override void OnStart()
    {
        if (audioSource == null)
        {
            return;
        }

        audioSource.Mute = audioType == AudioType.BackgroundMusic ? !LocalManager.isBackgroundMusic : !LocalManager.isSoundEffect;
    }

    protected override void OnDestroyed() => audioSourceTypes.Remove(this);

    private static void Apply(AudioType type, bool on)
    {
        for (var i = audioSourceTypes.Count - 1; i >= 0; i--)
        {
            var tag = audioSourceTypes[i];
            if (tag.IsAlive && tag.audioType == type && tag.audioSource is { } source && source.IsAlive)
            {
                source.Mute = !on;
            }
        }
    }

    [ResetStatics]
    private static void ResetStatics() => audioSourceTypes.Clear();
}
