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

    AudioPlayer ISoundService.musicAudioPlayer => musicAudioPlayer;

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
