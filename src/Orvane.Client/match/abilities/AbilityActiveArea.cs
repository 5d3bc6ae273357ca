/*
 * Drives a short-lived ring node: its creator calls SetRadius and a colour method, and the first
 * Update then starts the animation and schedules the node's destruction.
 */
using System.Numerics;
using Orvane.Client.Gameplay;
using Quenk.Engine;

namespace Orvane.Client;

/// <summary>The range ring shown for a moment when the server refused an activation: the ability's reach.</summary>
public sealed class AbilityActiveArea : Component
{
    private bool _started;

    public float ScaleCf { get; set; } = 1f;

    public float TimeOfLive { get; set; } = 1.5f;

    public Color32 ColorIfDistanceTooFar { get; set; } = new(255, 90, 90, 160);

    public Color32 ColorIfDistanceCorrect { get; set; } = new(255, 255, 255, 160);

    public float Radius { get; private set; }

    public void SetRadius(float r)
    {
        Radius = r;
        // Radius keeps the unscaled value while the node gets the scaled one: r = 6 with ScaleCf =
        // 1.5 gives a scale of 9 and a Radius of 6.
        ViewTransform.Of(Node).LocalScale = new Vector3(ScaleCf * r, ScaleCf * r, 0f);
    }

    public void SetColorCorrect() => SetColor(ColorIfDistanceCorrect);

    public void SetColorTooFar() => SetColor(ColorIfDistanceTooFar);

    protected override void Update()
    {
        // Waits for the first Update, so a TimeOfLive set just after creation still counts.
        if (!_started)
        {
            _started = true;
            Node.GetComponent<ViewAnimator>()?.SetFloat("ShowSpeed", TimeOfLive);
            Node.Destroy(TimeOfLive);
        }
    }

    private void SetColor(Color32 color)
    {
        foreach (Component c in Node.Components)
        {
            if (c is Shape { Kind: ShapeKind.Ring } shape)
            {
                shape.Color = color;
            }
        }
    }
}
