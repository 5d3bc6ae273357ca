namespace Orvane.Client.Rig;

/// <summary>
/// Plays clips on a rig, on tracks like a skeletal runtime's: each track has a current clip and a queue of
/// clips that follow it when it ends; a track's clip overrides the bones it keys of the tracks below it. A
/// change of clip on track 0 mixes from the old pose over <see cref="MixSeconds"/>. Nothing allocates per frame.
/// </summary>
public sealed class RigAnimator
{
    public const int TRACKS = 2;
    public const int QUEUE_LENGTH = 4;

    private readonly Track[] _tracks = new Track[TRACKS];
    private readonly RigPose _mixFrom;
    private readonly RigPose _target;
    private float _mixLeft;

    public RigAnimator(RigDefinition definition)
    {
        Definition = definition;
        Pose = new RigPose(definition);
        _mixFrom = new RigPose(definition);
        _target = new RigPose(definition);
        for (int i = 0; i < TRACKS; i++)
        {
            _tracks[i] = new Track();
        }
    }

    public RigDefinition Definition { get; }

    /// <summary>The pose of the last <see cref="Update"/>, solved.</summary>
    public RigPose Pose { get; }

    /// <summary>Seconds a change of clip on track 0 takes to blend in.</summary>
    public float MixSeconds { get; set; } = 0.12f;

    /// <summary>Playback speed; 1 is the authored speed.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>The clip now playing on <paramref name="track"/>, or null.</summary>
    public RigClip? GetCurrent(int track) => _tracks[ClampTrack(track)].Clip;

    /// <summary>Seconds into the current clip of <paramref name="track"/>.</summary>
    public float GetTime(int track) => _tracks[ClampTrack(track)].Time;

    /// <summary>Clips waiting on <paramref name="track"/>.</summary>
    public int QueuedCount(int track) => _tracks[ClampTrack(track)].QueueCount;

    /// <summary>Plays <paramref name="clip"/> on <paramref name="track"/> at once and drops what was queued there.</summary>
    public void SetAnimation(int track, RigClip clip, bool loop)
    {
        Track t = _tracks[ClampTrack(track)];
        if (track == 0 && t.Clip != null)
        {
            _mixFrom.CopyFrom(Pose);
            _mixLeft = MixSeconds;
        }

        t.Clip = clip;
        t.Loop = loop;
        t.Time = 0f;
        t.QueueCount = 0;
    }

    /// <summary>Queues <paramref name="clip"/> to follow the clips already on <paramref name="track"/>; it starts at once on an empty track.</summary>
    public void AddAnimation(int track, RigClip clip, bool loop)
    {
        Track t = _tracks[ClampTrack(track)];
        if (t.Clip == null)
        {
            SetAnimation(track, clip, loop);
            return;
        }

        if (t.QueueCount == QUEUE_LENGTH)
        {
            // A full queue keeps its newest wishes: the oldest waiting clip gives way.
            Array.Copy(t.QueueClips, 1, t.QueueClips, 0, QUEUE_LENGTH - 1);
            Array.Copy(t.QueueLoops, 1, t.QueueLoops, 0, QUEUE_LENGTH - 1);
            t.QueueCount--;
        }

        t.QueueClips[t.QueueCount] = clip;
        t.QueueLoops[t.QueueCount] = loop;
        t.QueueCount++;
    }

    /// <summary>Empties <paramref name="track"/>.</summary>
    public void ClearTrack(int track)
    {
        Track t = _tracks[ClampTrack(track)];
        t.Clip = null;
        t.QueueCount = 0;
    }

    /// <summary>Moves time on by <paramref name="deltaSeconds"/> and poses the rig.</summary>
    public void Update(float deltaSeconds)
    {
        float dt = Math.Max(0f, deltaSeconds * TimeScale);
        for (int i = 0; i < TRACKS; i++)
        {
            Advance(i, _tracks[i], dt);
        }

        _target.Clear();
        for (int i = 0; i < TRACKS; i++)
        {
            Apply(_tracks[i], _target, i == 0);
        }

        if (_mixLeft > 0f && MixSeconds > 0f)
        {
            _mixLeft = Math.Max(0f, _mixLeft - dt);
            Pose.Blend(_mixFrom, _target, 1f - (_mixLeft / MixSeconds));
        }
        else
        {
            Pose.CopyFrom(_target);
        }

        Pose.Solve();
    }

    private static int ClampTrack(int track) => Math.Clamp(track, 0, TRACKS - 1);

    private void Advance(int index, Track t, float dt)
    {
        if (t.Clip == null)
        {
            return;
        }

        t.Time += dt;
        while (t.Clip != null && t.Time >= t.Clip.Duration)
        {
            if (t.QueueCount > 0)
            {
                float over = t.Time - t.Clip.Duration;
                RigClip next = t.QueueClips[0];
                bool loop = t.QueueLoops[0];
                Array.Copy(t.QueueClips, 1, t.QueueClips, 0, QUEUE_LENGTH - 1);
                Array.Copy(t.QueueLoops, 1, t.QueueLoops, 0, QUEUE_LENGTH - 1);
                t.QueueCount--;
                if (index == 0)
                {
                    _mixFrom.CopyFrom(Pose);
                    _mixLeft = MixSeconds;
                }

                t.Clip = next;
                t.Loop = loop;
                t.Time = over;
            }
            else if (t.Loop && t.Clip.Duration > 0f)
            {
                t.Time %= t.Clip.Duration;
                break;
            }
            else
            {
                // A clip played once holds its last pose.
                t.Time = t.Clip.Duration;
                break;
            }
        }
    }

    private static void Apply(Track t, RigPose pose, bool baseTrack)
    {
        RigClip? clip = t.Clip;
        if (clip == null)
        {
            return;
        }

        float time = t.Time;
        float[]?[] keys = clip.BoneKeys;
        int count = Math.Min(keys.Length, pose.Angles.Length);
        for (int b = 0; b < count; b++)
        {
            float[]? k = keys[b];
            if (k != null)
            {
                pose.Angles[b] = clip.Sample(k, time);
            }
        }

        if (clip.RootX != null)
        {
            pose.RootOffset.X = clip.Sample(clip.RootX, time);
        }

        if (clip.RootY != null)
        {
            pose.RootOffset.Y = clip.Sample(clip.RootY, time);
        }

        if (clip.RootTilt != null)
        {
            pose.RootTilt = clip.Sample(clip.RootTilt, time);
        }

        if (baseTrack || clip.Face != FaceMood.Calm)
        {
            pose.Face = clip.Face;
        }
    }

    private sealed class Track
    {
        public RigClip? Clip;
        public bool Loop;
        public float Time;
        public readonly RigClip[] QueueClips = new RigClip[QUEUE_LENGTH];
        public readonly bool[] QueueLoops = new bool[QUEUE_LENGTH];
        public int QueueCount;
    }
}
