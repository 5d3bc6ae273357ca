using System.Numerics;
using Quenk.Engine;

namespace Orvane.Client.Visual;

/// <summary>A burst of procedural particles: boxes flung from a point that fall and fade.</summary>
public sealed class ParticleBurst : Component
{
    private readonly List<(Shape Shape, Vector2 Velocity)> _particles = new();
    private readonly System.Random _random = new(11);
    private float _left;

    public int Count { get; set; } = 40;

    public float Lifetime { get; set; } = 2f;

    public float Speed { get; set; } = 9f;

    /// <summary>Mean launch direction, radians (π/2 is straight up).</summary>
    public float Direction { get; set; } = MathF.PI / 2f;

    public float Spread { get; set; } = 0.6f;

    public int Plays { get; private set; }

    public bool IsPlaying => _left > 0f;

    public void Play()
    {
        Plays++;
        _left = Lifetime;
        if (_particles.Count == 0)
        {
            for (int i = 0; i < Count; i++)
            {
                Node bit = Node.CreateChild("Bit" + i);
                var color = new Color32((byte)_random.Next(120, 256), (byte)_random.Next(80, 256), (byte)_random.Next(80, 256));
                Shape shape = ViewTemplates.AddShape(bit, ShapeKind.Box, Vector2.Zero, new Vector2(0.16f, 0.1f), color, 70);
                _particles.Add((shape, Vector2.Zero));
            }
        }

        for (int i = 0; i < _particles.Count; i++)
        {
            float angle = Direction + ((float)((_random.NextDouble() * 2) - 1) * Spread);
            float speed = Speed * (0.6f + (float)_random.NextDouble() * 0.6f);
            _particles[i].Shape.Node.LocalPosition = Vector2.Zero;
            _particles[i].Shape.Alpha = 1f;
            _particles[i] = (_particles[i].Shape, new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed);
        }
    }

    protected override void Update()
    {
        if (_left <= 0f)
        {
            return;
        }

        float dt = Host.DeltaTime;
        _left -= dt;
        float alpha = Math.Clamp(_left / Lifetime * 1.5f, 0f, 1f);
        for (int i = 0; i < _particles.Count; i++)
        {
            (Shape shape, Vector2 velocity) = _particles[i];
            velocity += new Vector2(0f, -9.8f * dt);
            shape.Node.LocalPosition += velocity * dt;
            shape.Alpha = alpha;
            _particles[i] = (shape, velocity);
        }
    }
}

/// <summary>Confetti from the two lower corners of the view when a character of the scoring team celebrates.</summary>
public sealed class FanfareConfettiBlast : Component
{
    private readonly Queue<ParticleBurst> _particles = new();
    private GameManager? _manager;

    public List<ParticleBurst> LeftSideParticles { get; } = new();

    public List<ParticleBurst> RightSideParticles { get; } = new();

    public int Blasts { get; private set; }

    public void Bind(GameManager manager)
    {
        foreach (ParticleBurst p in LeftSideParticles)
        {
            _particles.Enqueue(p);
        }

        foreach (ParticleBurst p in RightSideParticles)
        {
            _particles.Enqueue(p);
        }

        _manager = manager;
        manager.OnLocalCharacterMakeGoal += Blast;
    }

    public void Blast()
    {
        Blasts++;
        MatchCamera? camera = MatchCamera.Main;
        if (camera == null)
        {
            return;
        }

        var half = new Vector2(camera.Aspect * camera.OrthographicSize, camera.OrthographicSize);
        Vector2 c = camera.Position;
        foreach (ParticleBurst p in LeftSideParticles)
        {
            p.Node.WorldPosition = new Vector2(c.X - half.X, c.Y - half.Y);
        }

        foreach (ParticleBurst p in RightSideParticles)
        {
            p.Node.WorldPosition = new Vector2(c.X + half.X, c.Y - half.Y);
        }

        foreach (ParticleBurst p in _particles)
        {
            p.Play();
        }
    }

    protected override void OnDestroy()
    {
        if (_manager != null)
        {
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
            Node.LocalPosition += new Vector2((camera.X - _lastCameraPos.X) * ParallaxSpeed, (camera.Y - _lastCameraPos.Y) * ParallaxSpeed);
        }

        _lastCameraPos = camera;
        if (!IsCanScroll || _layers.Count == 0)
        {
            return;
        }

        if (camera.X < _layers[_leftIndex].WorldPosition.X + ViewZone)
        {
            Node right = _layers[_rightIndex];
            right.WorldPosition = new Vector2(_layers[_leftIndex].WorldPosition.X - IndentX, right.WorldPosition.Y);
            _leftIndex = _rightIndex;
            _rightIndex = _rightIndex - 1 < 0 ? _layers.Count - 1 : _rightIndex - 1;
        }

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
