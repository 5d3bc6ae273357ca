namespace Quenk.Engine;

/// <summary>Sound output; without a sound device it stays silent and every call does nothing.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>True when a sound device is open.</summary>
    bool IsReady { get; }

    /// <summary>Loads a sound file; 0 when it cannot (or without a device).</summary>
    int Load(string path);

    void Play(int sound, float volume);

    void Stop(int sound);

    /// <summary>Number of plays asked for so far, audible or not.</summary>
    int PlayCount { get; }
}
