namespace Quenk.Engine;

/// <summary>Plays one sound clip; a muted source plays nothing.</summary>
public sealed class AudioSource : Component
{
    private int _sound;
    private string? _clipPath;

    /// <summary>Path of the sound file.</summary>
    public string? ClipPath
    {
        get => _clipPath;
        set
        {
            _clipPath = value;
            _sound = value == null ? 0 : Host.Audio.Load(value);
        }
    }

    public float Volume { get; set; } = 1f;

    public bool Mute { get; set; }

    /// <summary>Plays the clip when it starts.</summary>
    public bool PlayOnCreate { get; set; }

    public void Play()
    {
        if (!Mute)
        {
            Host.Audio.Play(_sound, Volume);
        }
    }

    public void Stop() => Host.Audio.Stop(_sound);

    protected internal override void Update()
    {
        if (PlayOnCreate)
        {
            PlayOnCreate = false;
            Play();
        }
    }
}
