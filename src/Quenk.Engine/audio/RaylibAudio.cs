/*
 * Plays sounds through Raylib and hands them out as list indices, which Play and Stop check before
 * use. Whether the device opened is settled once in the constructor; without it nothing is loaded
 * or heard.
 */
using Raylib_cs;

namespace Quenk.Engine;

/// <summary>Sound through Raylib; falls back to silence when no sound device opens.</summary>
public sealed class RaylibAudio : IAudioBackend
{
    /// <summary>
    /// Slot 0 is a placeholder, so the first loaded sound gets handle 1 and 0 can mean no sound.
    /// </summary>
    private readonly List<Sound> _sounds = new() { default };

    public RaylibAudio()
    {
        Raylib.InitAudioDevice();
        IsReady = Raylib.IsAudioDeviceReady();
        if (!IsReady)
        {
            Log.Warning("No sound device; the game runs silent", Log.Type.Engine);
        }
    }

    public bool IsReady { get; }

    public int PlayCount { get; private set; }

    public int Load(string path)
    {
        if (!IsReady || !File.Exists(path))
        {
            return 0;
        }

        Sound sound = Raylib.LoadSound(path);
        _sounds.Add(sound);
        return _sounds.Count - 1;
    }

    public void Play(int sound, float volume)
    {
        PlayCount++;
        if (IsReady && sound > 0 && sound < _sounds.Count)
        {
            Raylib.SetSoundVolume(_sounds[sound], volume);
            Raylib.PlaySound(_sounds[sound]);
        }
    }

    public void Stop(int sound)
    {
        if (IsReady && sound > 0 && sound < _sounds.Count)
        {
            Raylib.StopSound(_sounds[sound]);
        }
    }

    public void Dispose()
    {
        if (!IsReady)
        {
            return;
        }

        // Starts past the placeholder and unloads the sounds while the device is still open.
        for (int i = 1; i < _sounds.Count; i++)
        {
            Raylib.UnloadSound(_sounds[i]);
        }

        Raylib.CloseAudioDevice();
    }
}
