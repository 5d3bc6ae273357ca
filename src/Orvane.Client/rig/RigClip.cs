namespace Orvane.Client.Rig;

/// <summary>The face a clip shows.</summary>
public enum FaceMood : byte
{
    Calm = 0,
    Happy = 1,
    Sad = 2,
    Dizzy = 3,
    Effort = 4,
}

/// <summary>
/// A timed motion of a rig: per bone, key angles (radians, added to the rest angle), and the root's shift
/// and tilt, each sampled between keys with an ease in and out. Keys share one list of times.
/// </summary>
public sealed class RigClip
{
    public RigClip(string name, float duration, bool loop, float[] times, float[]?[] boneKeys, float[]? rootX, float[]? rootY, float[]? rootTilt, FaceMood face)
    {
        if (times.Length == 0 || times[0] != 0f)
        {
            throw new ArgumentException("key times start at 0", nameof(times));
        }

        Name = name;
        Duration = duration;
        Loop = loop;
        Times = times;
        BoneKeys = boneKeys;
        RootX = rootX;
        RootY = rootY;
        RootTilt = rootTilt;
        Face = face;
    }

    /// <summary>The clip's name; the standard ones are the character-state names.</summary>
    public string Name { get; }

    /// <summary>Seconds.</summary>
    public float Duration { get; }

    /// <summary>True when the clip is made to repeat (it may still be played once).</summary>
    public bool Loop { get; }

    /// <summary>Key times in seconds, ascending, the first 0.</summary>
    public float[] Times { get; }

    /// <summary>Per bone its key angles (one per time), or null for a bone the clip leaves at rest.</summary>
    public float[]?[] BoneKeys { get; }

    public float[]? RootX { get; }

    public float[]? RootY { get; }

    public float[]? RootTilt { get; }

    public FaceMood Face { get; }

    /// <summary>The value of <paramref name="keys"/> at <paramref name="time"/> seconds into the clip.</summary>
    public float Sample(float[] keys, float time)
    {
        float[] times = Times;
        if (time <= 0f || keys.Length == 1)
        {
            return keys[0];
        }

        int last = times.Length - 1;
        if (time >= times[last])
        {
            // Looping clips ease from the last key back to the first over the rest of the duration.
            if (!Loop || Duration <= times[last])
            {
                return keys[last];
            }

            return Ease(keys[last], keys[0], (time - times[last]) / (Duration - times[last]));
        }

        int i = 1;
        while (times[i] < time)
        {
            i++;
        }

        return Ease(keys[i - 1], keys[i], (time - times[i - 1]) / (times[i] - times[i - 1]));
    }

    private static float Ease(float a, float b, float t)
    {
        t = t * t * (3f - (2f * t));
        return a + ((b - a) * t);
    }
}
