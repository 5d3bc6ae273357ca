using System.Numerics;
using Quenk.Engine;

namespace Orvane.Client.UI;

/// <summary>
/// A HUD label that follows a world object (a nickname above a character) on its <see cref="NamePlate"/>, never
/// trailing it by more than <see cref="MAX_LAG"/> pixels, even when the character teleports. It is put away while
/// it would cover the HUD's own widgets, while its character is off screen and while a plate of higher rank (the
/// player's own first, then the lower object id) overlaps it, so crowded characters do not pile their names up;
/// it fades back in.
/// </summary>
public sealed class UITextFollow : Component
{
    private const float LABEL_HEIGHT = 24f;
    private const float PADDING = 14f;
    private const float FADE_PER_SECOND = 6f;

    /// <summary>Reference pixels a plate may trail its character by while it catches up: it never drifts off it.</summary>
    public const float MAX_LAG = 12f;

    private static readonly List<UITextFollow> Plates = new();

    private Label _text = null!;
    private NamePlate _plate = null!;
    private Vector2 _position;
    private bool _placed;
    private float _distanceToStopLerp = 0.05f;
    private float _distanceToStopLerpSqr = 0.0025f;
    private string? _measured;
    private float _width = 60f;
    private float _fade = 1f;
    private bool _overHud;

    /// <summary>World offset above the target: clear of the head gear of a character at its shoulder, too.</summary>
    public Vector3 Intend { get; set; } = new(0f, 1.45f, 0f);

    public float Lerp { get; set; } = 0.15f;

    public Color32 PrimaryColor { get; set; } = new(255, 226, 90);

    public Color32 SecondaryColor { get; set; } = new(230, 236, 245);

    /// <summary>The target's own transparency (a hidden character hides its name too).</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>The opacity the plate is drawn with now: the target's, times the fade for the HUD and for crowding.</summary>
    public float ShownAlpha => Alpha * _fade;

    /// <summary>Rank among plates: lower wins a crowded spot (the match manager gives the player's own plate 0).</summary>
    public int Rank { get; set; } = int.MaxValue;

    public Node? Target { get; private set; }

    public string GetText => _text.Text;

    public Label TextLabel => _text;

    public NamePlate Plate => _plate;

    /// <summary>Where the plate is on screen, in reference pixels.</summary>
    public RectF ReferenceRect { get; private set; }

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

    public void SetColor(bool primary)
    {
        _text.Color = primary ? PrimaryColor : SecondaryColor;
        _plate.IsOwn = primary;
        if (primary)
        {
            Rank = -1;
        }
    }

    /// <summary>Colours the plate's rim and stripe with the team's colour.</summary>
    public void SetTeamColor(Color32 color) => _plate.TeamColor = color;

    protected override void OnCreate()
    {
        _plate = Node.AddComponent<NamePlate>();
        _text = Node.AddComponent<Label>();
        _text.FontSize = 17;
        Place(-1000, -1000);
        SetColor(false);
        Plates.Add(this);
    }

    protected override void OnDestroy() => Plates.Remove(this);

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

        float scale = Math.Max(0.01f, Host.Ui.Scale);
        Vector2 point = camera.WorldToScreen(Target.WorldPosition + new Vector2(Intend.X, Intend.Y));
        if (!_placed || Vector2.DistanceSquared(_position, point) < _distanceToStopLerpSqr)
        {
            _position = point;
            _placed = true;
        }
        else if (_position != point)
        {
            _position = Vector2.Lerp(_position, point, Lerp);
            Vector2 lag = _position - point;
            float maxLag = MAX_LAG * scale;
            if (lag.LengthSquared() > maxLag * maxLag)
            {
                _position = point + (Vector2.Normalize(lag) * maxLag);
            }
        }

        if (!ReferenceEquals(_measured, _text.Text))
        {
            // Measured once per text, in reference pixels: the plate fits its name.
            _measured = _text.Text;
            _width = Host.Backend.MeasureText(_measured, _text.FontSize).X + (2f * PADDING) + 8f;
        }

        // Whole reference pixels keep the label's width exact, so its text is not laid out again every frame; a
        // character at the screen's side keeps its plate on the screen, at its side.
        float left = (_position.X / scale) - (_width / 2f);
        float screenWidth = Host.Backend.ScreenWidth / scale;
        left = Math.Clamp(left, 2f, Math.Max(2f, screenWidth - _width - 2f));
        Place(MathF.Round(left), MathF.Round((_position.Y / scale) - (LABEL_HEIGHT / 2f)));
        // A plate goes at once when its character leaves the screen, when it would cover the HUD or when a plate of
        // higher rank covers it, and comes back fading in.
        RectF view = camera.Viewport;
        bool anchorOnScreen = _position.X >= view.X && _position.X <= view.Right && _position.Y >= view.Y && _position.Y <= view.Bottom;
        _overHud = IsOverHud(scale);
        bool shown = Alpha > 0f && anchorOnScreen && !_overHud && !IsCrowded();
        _fade = shown ? Math.Min(1f, _fade + (FADE_PER_SECOND * Host.DeltaTime)) : 0f;
        float alpha = ShownAlpha;
        _plate.Alpha = alpha;
        Color32 c = _text.Color;
        _text.Color = new Color32(c.R, c.G, c.B, (byte)(255 * Math.Clamp(alpha, 0f, 1f)));
        _plate.Enabled = alpha > 0.01f;
        _text.Enabled = alpha > 0.01f;
    }

    private void Place(float x, float y)
    {
        ReferenceRect = new RectF(x, y, _width, LABEL_HEIGHT);
        _plate.Place(x, y, _width, LABEL_HEIGHT);
        _text.Place(x + 6f, y, _width - 6f, LABEL_HEIGHT);
    }

    private bool IsOverHud(float scale)
    {
        UIManager? ui = UIManager.Current;
        if (ui == null)
        {
            return false;
        }

        RectF r = ReferenceRect;

        // The pointer under the player's own plate counts as part of it.
        var screen = new RectF(r.X * scale, r.Y * scale, r.Width * scale, (r.Height + 10f) * scale);
        return ui.Covers(screen);
    }

    private bool IsCrowded()
    {
        for (int i = 0; i < Plates.Count; i++)
        {
            UITextFollow other = Plates[i];
            if (ReferenceEquals(other, this) || other.Target == null || other.IsDestroyed || !other.Node.ActiveInHierarchy || other.Alpha <= 0f || other._overHud)
            {
                continue;
            }

            bool outranks = other.Rank < Rank || (other.Rank == Rank && string.CompareOrdinal(other.Node.Name, Node.Name) < 0);
            if (outranks && Overlaps(other.ReferenceRect, ReferenceRect))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Overlaps(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
