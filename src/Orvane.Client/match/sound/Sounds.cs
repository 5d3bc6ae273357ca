using IngamePopupMessage;
using Orvane.Client.NativePopupDialog;
using PleaseStandByWindow;
using Quenk.Client;
using Orvane.Client;
using Orvane.Client.UI;
using Orvane.Network.Room;
using Quenk.Engine;

namespace Game.Client.Sound;

/// <summary>The synthesised clips loaded into the engine's audio, by name.</summary>
public sealed class SoundBank
{
    private readonly Dictionary<string, (int Sound, float Seconds)> _clips = new(StringComparer.Ordinal);

    private SoundBank(EngineHost host, string folder)
    {
        Host = host;
        foreach ((string name, (string path, float seconds)) in SoundSynth.WriteAll(folder))
        {
            _clips[name] = (host.Audio.Load(path), seconds);
        }
    }

    public static SoundBank? Current { get; private set; }

    public EngineHost Host { get; }

    /// <summary>Loads (once per host) every clip into <paramref name="host"/>'s audio.</summary>
    public static SoundBank For(EngineHost host)
    {
        if (Current == null || !ReferenceEquals(Current.Host, host))
        {
            Current = new SoundBank(host, Path.Combine(ClientPaths.DataFolder, "sounds"));
        }

        return Current;
    }

    public float Seconds(string name) => _clips.TryGetValue(name, out var c) ? c.Seconds : 0f;

    /// <summary>Plays a clip unless <paramref name="muted"/>; a clip without a device plays silently.</summary>
    public void Play(string name, bool muted, float volume = 1f)
    {
        if (!muted && _clips.TryGetValue(name, out var clip))
        {
            Host.Audio.Play(clip.Sound, volume);
        }
    }

    public void Stop(string name)
    {
        if (_clips.TryGetValue(name, out var clip))
        {
            Host.Audio.Stop(clip.Sound);
        }
    }
}

/// <summary>
/// The one background music player that lives across scenes and switches between the menu and the match tune
/// (each a generated loop, restarted at its end); it honours the stored music mute.
/// </summary>
public sealed class BackgroundSoundManager : Component
{
    private string? _playing;
    private float _left;

    public static BackgroundSoundManager? Instance { get; private set; }

    public string? Playing => _playing;

    /// <summary>Times a tune was started from its beginning.</summary>
    public int Starts { get; private set; }

    public static bool IsMute => Preferences.Storage.GetInt(PreferenceKeys.BACKGROUND_MUSIC_MUTE) != 0;

    /// <summary>The running manager, made (and kept across scenes) when there is none.</summary>
    public static BackgroundSoundManager Ensure(EngineHost host)
    {
        if (Instance == null || Instance.IsDestroyed)
        {
            Node node = host.Scenes.CreateNode("BackgroundSoundManager");
            node.KeepAcrossScenes();
            Instance = node.AddComponent<BackgroundSoundManager>();
        }

        return Instance;
    }

    public void PlayMainMenu() => Play("music_menu");

    public void PlayInGame() => Play("music_match");

    /// <summary>Plays <paramref name="clip"/>; the tune now playing goes on without restarting.</summary>
    public void Play(string clip)
    {
        if (_playing == clip)
        {
            return;
        }

        SoundBank bank = SoundBank.For(Host);
        if (_playing != null)
        {
            bank.Stop(_playing);
        }

        _playing = clip;
        _left = 0f;
    }

    public void Stop()
    {
        if (_playing != null)
        {
            SoundBank.For(Host).Stop(_playing);
        }

        _playing = null;
    }

    protected override void Update()
    {
        if (_playing == null)
        {
            return;
        }

        _left -= Host.DeltaTime;
        if (_left <= 0f)
        {
            SoundBank bank = SoundBank.For(Host);
            _left = bank.Seconds(_playing);
            Starts++;
            bank.Play(_playing, IsMute, 0.5f);
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }
}

/// <summary>
/// The match's jingles: stage start (then the match tune), mid-stage, round end, and a goal's success or
/// failure for the local player's team; muted when the effects mute was stored before the scene started.
/// </summary>
public sealed class InGameOtherSound : Component
{
    private StageTimer? _timer;
    private GameManager? _manager;
    private bool _muted;

    /// <summary>The jingles played so far, by name, in order.</summary>
    public List<string> Played { get; } = new();

    public void Bind(StageTimer timer, GameManager manager)
    {
        _muted = Preferences.Storage.GetInt(PreferenceKeys.SOUNDFX_MUTE) != 0;
        _timer = timer;
        _manager = manager;
        timer.OnStart += OnStageStart;
        timer.OnMiddleReached += OnMiddle;
        manager.OnRoundOverAction += OnRoundOver;
        manager.OnGoal += OnGoal;
    }

    protected override void OnDestroy()
    {
        if (_timer != null)
        {
            _timer.OnStart -= OnStageStart;
            _timer.OnMiddleReached -= OnMiddle;
        }

        if (_manager != null)
        {
            _manager.OnRoundOverAction -= OnRoundOver;
            _manager.OnGoal -= OnGoal;
        }
    }

    private void Play(string clip)
    {
        Played.Add(clip);
        SoundBank.For(Host).Play(clip, _muted);
    }

    private void OnStageStart()
    {
        Play("stage_start");
        BackgroundSoundManager.Ensure(Host).PlayInGame();
    }

    private void OnMiddle() => Play("stage_mid");

    private void OnRoundOver() => Play("stage_end");

    private void OnGoal(GoalEvent goal)
    {
        if (goal.SyncEvent.Value)
        {
            return;
        }

        int myTeam = _manager?.GetMyCharacter()?.TeamId ?? -1;
        Play(!goal.IsAutoGoal.Value && goal.GoalTeamId.Value != myTeam ? "goal_success" : "goal_fail");
    }
}

/// <summary>A character's jump and landing sounds, bound to its animation controller's events.</summary>
public sealed class CharacterAudio : Component
{
    private bool _muted;

    public void Bind(Orvane.Client.Gameplay.CharacterPlatformerController controller)
    {
        _muted = Preferences.Storage.GetInt(PreferenceKeys.SOUNDFX_MUTE) != 0;
        controller.OnJumpEvent += () => SoundBank.For(Host).Play("jump", _muted, 0.6f);
        controller.OnJumpAtAir += () => SoundBank.For(Host).Play("airjump", _muted, 0.6f);
        controller.OnLandEvent += () => SoundBank.For(Host).Play("land", _muted, 0.4f);
        controller.OnHardLandEvent += () => SoundBank.For(Host).Play("hardland", _muted, 0.6f);
    }

    /// <summary>Punch sounds asked for so far.</summary>
    public int Punches { get; private set; }

    public void PlayPunch()
    {
        Punches++;
        SoundBank.For(Host).Play("punch", _muted, 0.7f);
    }
}
