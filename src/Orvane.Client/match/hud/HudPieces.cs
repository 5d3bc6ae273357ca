/*
 * Small per-frame match HUD helpers that work independently of one another: a latency label, an
 * off-screen target marker, a camera shake and the leave button's link. Each does its work in
 * Update from state of its own. The marker and the shake both go through MatchCamera, the first
 * reading the main camera's position and size, the second writing an offset to the camera on its
 * own node.
 */
using System.Globalization;
using System.Numerics;
using Orvane.Client.Gameplay;
using Quenk.Engine;

namespace Orvane.Client.UI;

/// <summary>The ping readout: "{0} ms" with the clock's latency estimate, every half second.</summary>
public sealed class PingCounter : Component
{
    private float _left;
    /// <summary>
    /// Starts at a value no real reading has, so the first one is written to the label even when it
    /// is 0.
    /// </summary>
    private long _shown = long.MinValue;

    public float UpdateDelay { get; set; } = 0.5f;

    public Label? Text { get; set; }

    public Func<long> Ping { get; set; } = () => TimeSyncManager.HasInstance ? TimeSyncManager.Instance.CurrentPingTimestamp : 0;

    protected override void Update()
    {
        _left -= Host.DeltaTime;
        // The wait keeps falling while Text is null, so a label assigned later can get its reading
        // on the next update.
        if (_left > 0f || Text == null)
        {
            return;
        }

        _left = UpdateDelay;
        long ping = Ping();
        if (ping != _shown)
        {
            _shown = ping;
            Text.Text = string.Format(CultureInfo.InvariantCulture, "{0} ms", ping);
        }
    }
}

/// <summary>An off-screen marker: held at the edge of the view in the target's direction, hidden near it.</summary>
public sealed class Designator : Component
{
    /// <summary>
    /// IsShown starts false, so without this flag the first Hide would return early and leave the
    /// shapes enabled.
    /// </summary>
    private bool _applied;

    public float DistanceToHide { get; set; } = 1f;

    public float IntendX { get; set; } = 0.06f;

    public float IntendY { get; set; } = 0.08f;

    public Node? Target { get; private set; }

    public bool IsShown { get; private set; }

    public void SetTarget(Node target) => Target = target;

    public bool IsHaveTarget() => Target != null && !Target.IsDestroyed;

    public void Show() => SetShown(true);

    public void Hide() => SetShown(false);

    protected override void Update()
    {
        MatchCamera? camera = MatchCamera.Main;
        if (!IsHaveTarget() || camera == null)
        {
            Hide();
            return;
        }

        Vector2 half = new(camera.Aspect * camera.OrthographicSize, camera.OrthographicSize);
        Vector2 cam = camera.Position;
        Vector2 d = cam - Target!.WorldPosition;
        // Clamping to the half view pins far targets to the edge, and the Intend shares pull the
        // marker inward. With a half width of 10, a target 25 to the right gives d.X = -25,
        // clamped to -10, and the marker lands 9.4 right of the camera.
        d = new Vector2(Math.Clamp(d.X, -half.X, half.X), Math.Clamp(d.Y, -half.Y, half.Y));
        Node.WorldPosition = cam - new Vector2((1f - IntendX) * d.X, (1f - IntendY) * d.Y);

        // A target hidden from this player (a hidden ball) is not given away by its marker either.
        bool hidden = (Target.GetComponent<Gameplay.ObjectSpawner.BaseDynamicObject>()?.Alpha ?? 1f) <= 0f;
        if (hidden || Vector2.Distance(Node.WorldPosition, Target.WorldPosition) < DistanceToHide)
        {
            Hide();
        }
        else
        {
            Show();
        }
    }

    private void SetShown(bool shown)
    {
        if (IsShown == shown && _applied)
        {
            return;
        }

        _applied = true;
        IsShown = shown;
        IReadOnlyList<Component> components = Node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // Only the shapes are switched, so this component keeps updating and can show the
            // marker again.
            if (components[i] is Shape shape)
            {
                shape.Enabled = shown;
            }
        }
    }
}

/// <summary>Shakes the match camera for a moment (a stun of the local player).</summary>
public sealed class CameraShake : Component
{
    private float _left;

    public float Duration { get; set; } = 0.35f;

    public float Amplitude { get; set; } = 0.25f;

    public int Shakes { get; private set; }

    public void DoShake()
    {
        // A call during a shake restarts it at full length instead of adding to it.
        _left = Duration;
        Shakes++;
    }

    protected override void Update()
    {
        MatchCamera? camera = Node.GetComponent<MatchCamera>();
        if (camera == null)
        {
            return;
        }

        if (_left <= 0f)
        {
            camera.ShakeOffset = Vector2.Zero;
            return;
        }

        _left -= Host.DeltaTime;
        // Strength fades linearly: with the defaults, half the time left gives 0.125. The lower
        // bound covers the last step, which can take the time below zero.
        float k = Math.Max(0f, _left / Duration) * Amplitude;
        camera.ShakeOffset = new Vector2(MathF.Sin(_left * 90f) * k, MathF.Cos(_left * 70f) * k);
    }
}

/// <summary>The in-match leave button's link to the match manager.</summary>
public sealed class LeaveButton : Component
{
    private Action? _leave;
    private bool _started;

    public void Leave() => _leave?.Invoke();

    protected override void Update()
    {
        if (_started)
        {
            return;
        }

        // The manager is looked up once, on the first update; until then, or when none is found,
        // Leave does nothing.
        _started = true;
        GameManager? manager = GameManager.Instance;
        if (manager == null)
        {
            Log.Error("LeaveButton: GameManager not found at scene!");
            Enabled = false;
            return;
        }

        _leave = manager.LeaveButton_Click;
    }
}
