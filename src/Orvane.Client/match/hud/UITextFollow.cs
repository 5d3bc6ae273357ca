using System.Numerics;
using Quenk.Engine;

namespace Orvane.Client.UI;

/// <summary>A HUD label that follows a world object (a nickname above a character).</summary>
public sealed class UITextFollow : Component
{
    private const float LABEL_WIDTH = 220f;
    private const float LABEL_HEIGHT = 26f;
    private Label _text = null!;
    private Vector2 _position;
    private bool _placed;
    private float _distanceToStopLerp = 0.05f;
    private float _distanceToStopLerpSqr = 0.0025f;

    /// <summary>World offset above the target.</summary>
    public Vector3 Intend { get; set; } = new(0f, 1.25f, 0f);

    public float Lerp { get; set; } = 0.15f;

    public Color32 PrimaryColor { get; set; } = new(255, 226, 90);

    public Color32 SecondaryColor { get; set; } = new(230, 236, 245);

    public float Alpha { get; set; } = 1f;

    public Node? Target { get; private set; }

    public string GetText => _text.Text;

    public Label TextLabel => _text;

    public float DistanceToStopLerp
    {
        get => _distanceToStopLerp;
        set
        {
            _distanceToStopLerp = value;
            _distanceToStopLerpSqr = value * value;
        }
    }

    public void SetTarget(Node target) => Target = target;

    public void ResetTarget() => Target = null;

    public void SetText(string text) => _text.Text = text;

    public void SetColor(bool primary) => _text.Color = primary ? PrimaryColor : SecondaryColor;

    protected override void OnCreate()
    {
        _text = Node.AddComponent<Label>();
        _text.FontSize = 18;
        _text.Place(-1000, -1000, LABEL_WIDTH, LABEL_HEIGHT);
        SetColor(false);
    }

    protected override void Update()
    {
        MatchCamera? camera = MatchCamera.Main;
        if (Target == null || camera == null)
        {
            return;
        }

        if (Target.IsDestroyed)
        {
            Node.Destroy();
            return;
        }

        Vector2 point = camera.WorldToScreen(Target.WorldPosition + new Vector2(Intend.X, Intend.Y));
        if (!_placed || Vector2.DistanceSquared(_position, point) < _distanceToStopLerpSqr)
        {
            _position = point;
            _placed = true;
        }
        else if (_position != point)
        {
            _position = Vector2.Lerp(_position, point, Lerp);
        }

        // Whole reference pixels keep the label's width exact, so its text is not laid out again every frame.
        float scale = Math.Max(0.01f, Host.Ui.Scale);
        _text.Place(MathF.Round((_position.X / scale) - (LABEL_WIDTH / 2f)), MathF.Round((_position.Y / scale) - (LABEL_HEIGHT / 2f)), LABEL_WIDTH, LABEL_HEIGHT);
        Color32 c = _text.Color;
        _text.Color = new Color32(c.R, c.G, c.B, (byte)(255 * Math.Clamp(Alpha, 0f, 1f)));
    }
}
