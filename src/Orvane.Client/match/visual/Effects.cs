/*
 * Provides two camera-driven visual components that work independently. The confetti component
 * subscribes to the manager's goal event in Bind, and each blast moves its particle systems to the
 * view's lower corners before playing them. The backdrop component shifts its whole node by a
 * share of the camera's movement, then moves one end layer to the opposite end when the camera
 * nears an edge.
 */
using System.Numerics;
using Quenk.Engine;

namespace Orvane.Client.Visual;

/// <summary>Confetti from the two lower corners of the view when a character of the scoring team celebrates.</summary>
public sealed class FanfareConfettiBlast : Component
{
    private readonly Queue<ParticleSystem> _particles = new();
    private GameManager? _manager;

    /// <summary>The colours of the paper strips.</summary>
    public static readonly Color32[] Colors =
    {
        new(250, 90, 90), new(255, 200, 70), new(120, 220, 120), new(90, 170, 255),
        new(200, 130, 255), new(255, 150, 210), new(250, 250, 250), new(120, 230, 230),
    };

    public List<ParticleSystem> LeftSideParticles { get; } = new();

    public List<ParticleSystem> RightSideParticles { get; } = new();

    public int Blasts { get; private set; }

    /// <summary>
    /// Fill both side lists before calling this: the queue is a snapshot, and a system added later
    /// would be positioned but not played. Call it once, since a second call would queue the
    /// systems and subscribe Blast again.
    /// </summary>
    public void Bind(GameManager manager)
    {
        foreach (ParticleSystem p in LeftSideParticles)
        {
            _particles.Enqueue(p);
        }

        foreach (ParticleSystem p in RightSideParticles)
        {
            _particles.Enqueue(p);
        }

        _manager = manager;
        manager.OnLocalCharacterMakeGoal += Blast;
    }

    /// <summary>A system of strips flung from a corner toward the middle of the view.</summary>
    public static ParticleSystem Strips(Node parent, string name, float direction)
    {
        ParticleSystem p = parent.CreateChild(name).AddComponent<ParticleSystem>();
        p.MaxParticles = 40;
        p.Burst = 40;
        p.Direction = direction;
        p.Spread = 0.6f;
        p.SpeedMin = 5.4f;
        p.SpeedMax = 10.8f;
        p.LifetimeMin = 1.4f;
        p.LifetimeMax = 2f;
        p.Gravity = new Vector2(0f, -9.8f);
        p.Shape = ParticleShape.Box;
        p.StartSize = p.EndSize = 0.14f;
        p.Palette = Colors;
        // Strips fade to transparent over their life, so they do not vanish abruptly.
        p.EndColor = Color32.White.WithAlpha(0);
        p.Layer = 70;
        return p;
    }

    public void Blast()
    {
        // Counted before the camera check, so a blast with no camera to place it still adds one.
        Blasts++;
        MatchCamera? camera = MatchCamera.Main;
        if (camera == null)
        {
            return;
        }

        // Half the view's size in world units. With size 5, aspect 1.6 and the camera at (10, 3),
        // half is (8, 5) and the corners are (2, -2) and (18, -2).
        var half = new Vector2(camera.Aspect * camera.OrthographicSize, camera.OrthographicSize);
        Vector2 c = camera.Position;
        foreach (ParticleSystem p in LeftSideParticles)
        {
            p.Node.WorldPosition = new Vector2(c.X - half.X, c.Y - half.Y);
        }

        foreach (ParticleSystem p in RightSideParticles)
        {
            p.Node.WorldPosition = new Vector2(c.X + half.X, c.Y - half.Y);
        }

        foreach (ParticleSystem p in _particles)
        {
            p.Play();
        }
    }

    protected override void OnDestroy()
    {
        if (_manager != null)
        {
            // Left subscribed, the manager would keep this component reachable and go on calling
            // Blast after its destruction.
            _manager.OnLocalCharacterMakeGoal -= Blast;
        }
        else
        {
            Log.Info("OnDestroy failed. GameManager instance is null!");
        }
    }
}

/// <summary>A backdrop of layers that drift with the camera and wrap around as it travels.</summary>
public sealed class Parallax2DBackground : Component
{
    private readonly List<Node> _layers = new();
    private Vector2 _lastCameraPos;
    private bool _started;
    /// <summary>
    /// Indices of the leftmost and rightmost layers. They move round the list as layers wrap, while
    /// the list order stays fixed.
    /// </summary>
    private int _leftIndex;
    private int _rightIndex;

    public bool IsCanScroll { get; set; } = true;

    public bool IsParallaxEnabled { get; set; } = true;

    public float IndentX { get; set; } = 30f;

    public float ParallaxSpeed { get; set; } = 0.6f;

    public float ViewZone { get; set; } = 10f;

    public IReadOnlyList<Node> Layers => _layers;

    public int LeftIndex => _leftIndex;

    public int RightIndex => _rightIndex;

    /// <summary>One frame with the camera at <paramref name="camera"/>.</summary>
    public void Step(Vector2 camera)
    {
        // Layers are captured once, on the first step, and the children must be ordered from left
        // to right for the end indices to hold. Height starts from 0, so the first step applies
        // the camera's full Y offset but no X offset.
        if (!_started)
        {
            _started = true;
            _lastCameraPos = new Vector2(camera.X, 0f);
            _layers.Clear();
            _layers.AddRange(Node.Children);
            _leftIndex = 0;
            _rightIndex = _layers.Count - 1;
        }

        if (IsParallaxEnabled)
        {
            // At 0.6, a camera move of 10 carries the backdrop 6, so it appears to slip back by 4.
            Node.LocalPosition += new Vector2((camera.X - _lastCameraPos.X) * ParallaxSpeed, (camera.Y - _lastCameraPos.Y) * ParallaxSpeed);
        }

        // Updated even while parallax is off, so turning it on again causes no jump.
        _lastCameraPos = camera;
        if (!IsCanScroll || _layers.Count == 0)
        {
            return;
        }

        // With layers at -30, 0 and 30 and the default settings, a camera left of -20 sends the
        // layer at 30 to -60. That layer becomes the left end and the one at 0 the right end.
        if (camera.X < _layers[_leftIndex].WorldPosition.X + ViewZone)
        {
            Node right = _layers[_rightIndex];
            right.WorldPosition = new Vector2(_layers[_leftIndex].WorldPosition.X - IndentX, right.WorldPosition.Y);
            _leftIndex = _rightIndex;
            _rightIndex = _rightIndex - 1 < 0 ? _layers.Count - 1 : _rightIndex - 1;
        }

        // The mirror case: from the same layout, a camera right of 20 sends the layer at -30 to
        // 60. Each check moves at most one layer per step, so a long camera jump is caught up over
        // several steps.
        if (camera.X > _layers[_rightIndex].WorldPosition.X - ViewZone)
        {
            Node left = _layers[_leftIndex];
            left.WorldPosition = new Vector2(_layers[_rightIndex].WorldPosition.X + IndentX, left.WorldPosition.Y);
            _rightIndex = _leftIndex;
            _leftIndex = _leftIndex + 1 >= _layers.Count ? 0 : _leftIndex + 1;
        }
    }

    protected override void Update()
    {
        if (MatchCamera.Main != null)
        {
            Step(MatchCamera.Main.Position);
        }
    }
}
