namespace Quenk.Engine;

/// <summary>Audio without a device: counts what would have been played.</summary>
public sealed class SilentAudio : IAudioBackend
{
    public bool IsReady => false;

    public int PlayCount { get; private set; }

    public int Load(string path) => 0;

    public void Play(int sound, float volume) => PlayCount++;

    public void Stop(int sound)
    {
    }

    public void Dispose()
    {
    }
}
