/*
 * Builds the effects of one character view and connects them to the components that set them off.
 * ViewTemplates.CharacterView calls AddCharacterEffects once the animation controller has its rig;
 * that method adds an EffectsHandler and one component per move, then gives each the emitters,
 * trails and nodes it drives. Particles, Streaks and Trail create the child nodes and fill in
 * defaults, which callers override on the returned object. Nothing mutable is kept here, so views
 * share only the colours and layer numbers.
 */
using System.Numerics;
using Orvane.Client.Gameplay;
using Quenk.Engine;

namespace Orvane.Client;

/// <summary>
/// The particle and trail effects of the character template: dust on jumps and landings, and the effects of the
/// dash, jump forward, home teleport, fallout and punch, each on its own pooled emitter.
/// </summary>
public static class EffectTemplates
{
    /// <summary>Effects behind the rig, and in front of it.</summary>
    public const int BEHIND_RIG_LAYER = WorldCanvas.RIG_LAYER - 2;
    /// <summary>
    /// GoalView also draws its flash and sparks on this layer, so a change here moves the goal
    /// effects along with the character's.
    /// </summary>
    public const int FRONT_LAYER = WorldCanvas.RIG_LAYER + 2;

    /// <summary>
    /// For sand kicked up at the start of a dash or a forward jump.
    /// </summary>
    private static readonly Color32 Sand = new(214, 190, 140, 230);
    /// <summary>
    /// For the three emitters that react to jumps and landings.
    /// </summary>
    private static readonly Color32 Dust = new(200, 200, 196, 200);

    /// <summary>
    /// Call once per view: components and subscriptions are added without a check for earlier ones,
    /// so a second call would double every burst.
    /// </summary>
    public static void AddCharacterEffects(Node view, CharacterPlatformerController controller)
    {
        // Ground effects start at the soles of the rig, not at the centre of the view.
        var feet = new Vector2(0f, WorldCanvas.RIG_FEET);
        EffectsHandler handler = view.AddComponent<EffectsHandler>();
        handler.Bind(controller);
        // Directions are in radians with y upward, so PI / 2 sends the dust up. The three bursts
        // grow with the force of the move: 6 particles for a jump, 8 for a landing, 16 for a hard
        // one.
        ParticleSystem jumpDust = Particles(view, "JumpDust", feet, Dust, burst: 6, speed: (0.8f, 2f), life: (0.25f, 0.4f), direction: MathF.PI / 2f, spread: 1.2f);
        ParticleSystem landDust = Particles(view, "LandDust", feet, Dust, burst: 8, speed: (1f, 2.5f), life: (0.25f, 0.45f), direction: MathF.PI / 2f, spread: 1.4f);
        ParticleSystem hardDust = Particles(view, "HardLandDust", feet, Dust, burst: 16, speed: (2f, 4.5f), life: (0.35f, 0.6f), direction: MathF.PI / 2f, spread: 1.45f);
        hardDust.Gravity = new Vector2(0f, -8f);
        handler.OnJump += jumpDust.Play;
        handler.OnLand += landDust.Play;
        handler.OnHardLand += hardDust.Play;

        WithDashAbility dash = view.AddComponent<WithDashAbility>();
        dash.PsDash = Streaks(view, "DashFx", new Color32(180, 230, 255, 220));
        // 0.85 PI is 153 degrees: backward and slightly upward for a character facing +x. The
        // forward jump below uses 0.7 PI, 126 degrees, for a steeper spray.
        dash.PsGroundSand = Particles(view, "DashSand", feet, Sand, burst: 14, speed: (2f, 5f), life: (0.3f, 0.55f), direction: MathF.PI * 0.85f, spread: 0.35f);
        dash.PsGroundSand.Gravity = new Vector2(0f, -12f);

        WithJumpForwardAbility leap = view.AddComponent<WithJumpForwardAbility>();
        leap.PsJumpForward = Streaks(view, "JumpForwardFx", new Color32(170, 255, 170, 220));
        leap.PsGroundStartSand = Particles(view, "JumpForwardSand", feet, Sand, burst: 18, speed: (2f, 5.5f), life: (0.3f, 0.6f), direction: MathF.PI * 0.7f, spread: 0.6f);
        leap.PsGroundStartSand.Gravity = new Vector2(0f, -12f);

        WithTeleportAbility home = view.AddComponent<WithTeleportAbility>();
        // A rising column: the burst of 24 is followed by about 27 more (60 per second for 0.45
        // s). The shortest life, 0.5 s, outlasts the emission, so some 51 can be alive at once;
        // the cap of 64 has to stay above that, since Particles alone would set it to 24.
        ParticleSystem column = Particles(view, "TeleportExitFx", new Vector2(0f, -0.2f), new Color32(140, 235, 255, 240), burst: 24, speed: (0.5f, 1.5f), life: (0.5f, 0.9f), direction: MathF.PI / 2f, spread: 0.15f);
        column.MaxParticles = 64;
        column.RatePerSecond = 60f;
        column.Duration = 0.45f;
        column.EmitHalfExtents = new Vector2(0.45f, 0.7f);
        // Positive gravity pulls upward here, unlike the falling sand and dust.
        column.Gravity = new Vector2(0f, 4f);
        // Replaces the fade that Particles set up, so the column turns white as it vanishes.
        column.EndColor = new Color32(255, 255, 255, 0);
        column.StartSize = 0.2f;
        column.Layer = FRONT_LAYER;
        home.PsExitFX = column;

        WithFalloutAbility fallout = view.AddComponent<WithFalloutAbility>();
        fallout.Trail = Trail(view, "FalloutTrail", new Color32(255, 150, 60, 220), 0.7f, 0.4f);
        ParticleSystem blast = Particles(view, "FalloutBlast", feet, new Color32(230, 170, 110, 240), burst: 30, speed: (4f, 9f), life: (0.35f, 0.7f), direction: MathF.PI / 2f, spread: MathF.PI * 0.48f);
        // Ten above the burst of 30, in place of the cap of exactly 30 that Particles sets.
        blast.MaxParticles = 40;
        blast.Gravity = new Vector2(0f, -14f);
        blast.Drag = 1.5f;
        blast.StartSize = 0.26f;
        fallout.PsFallout = blast;
        // Subscribed to both events, so the fallout check runs whichever kind of landing is
        // reported.
        handler.OnLand += fallout.CheckAndActivateEFX;
        handler.OnHardLand += fallout.CheckAndActivateEFX;

        WithCatchThrowAbility hold = view.AddComponent<WithCatchThrowAbility>();
        // Ring and disc sit on one node, so switching HeldBall on or off shows or hides both. It
        // starts hidden because a new character holds nothing.
        Node held = view.CreateChild("HeldBall");
        held.LocalPosition = new Vector2(0.45f, 0.05f);
        hold.HolderRing = ViewTemplates.AddShape(held, ShapeKind.Ring, Vector2.Zero, new Vector2(0.95f, 0.95f), Color32.White, FRONT_LAYER);
        hold.HolderRing.Thickness = 0.1f;
        // Drawn in the real ball's colours but smaller, 0.66 across against 0.9 in BallView.
        Shape heldBody = ViewTemplates.AddShape(held, ShapeKind.Disc, Vector2.Zero, new Vector2(0.66f, 0.66f), BallLook.BallColor, FRONT_LAYER);
        heldBody.EdgeColor = BallLook.BallEdge;
        heldBody.EdgeWidth = 0.06f;
        hold.HeldBall = held;
        held.ActiveSelf = false;

        WithPunchAbility punch = view.AddComponent<WithPunchAbility>();
        // Both punch emitters hang under this node, so the ability handles them as one effect.
        Node punchFx = view.CreateChild("PunchFx");
        ViewTransform.Of(punchFx);
        ParticleSystem swing = Particles(punchFx, "Swing", new Vector2(0.7f, 0.25f), new Color32(255, 255, 255, 230), burst: 10, speed: (3f, 6f), life: (0.12f, 0.25f), direction: 0.25f, spread: 0.5f);
        swing.LocalSpace = true;
        swing.EmitHalfExtents = new Vector2(0.1f, 0.3f);
        // Direction 0 with a spread of PI scatters the sparks all round, at 1.3 units ahead where
        // the swing ends.
        ParticleSystem impact = Particles(punchFx, "Impact", new Vector2(1.3f, 0.25f), new Color32(255, 220, 90, 240), burst: 12, speed: (2f, 4f), life: (0.15f, 0.3f), direction: 0f, spread: MathF.PI);
        impact.LocalSpace = true;
        impact.Shape = ParticleShape.Box;
        punch.PunchFx = punchFx;
    }

    /// <summary>A one-shot burst on a child node of its own.</summary>
    public static ParticleSystem Particles(Node parent, string name, Vector2 offset, Color32 color, int burst, (float Min, float Max) speed, (float Min, float Max) life, float direction, float spread)
    {
        // The cap follows the burst but is at least 8: a burst of 6 gives 8, one of 16 gives 16. A
        // caller that also emits by rate must raise MaxParticles afterwards, or the burst alone
        // fills it.
        ParticleSystem p = parent.CreateChild(name).AddComponent<ParticleSystem>();
        p.MaxParticles = Math.Max(burst, 8);
        p.Burst = burst;
        p.Offset = offset;
        p.StartColor = color;
        p.EndColor = color.WithAlpha(0);
        p.SpeedMin = speed.Min;
        p.SpeedMax = speed.Max;
        p.LifetimeMin = life.Min;
        p.LifetimeMax = life.Max;
        p.Direction = direction;
        p.Spread = spread;
        p.StartSize = 0.18f;
        p.EndSize = 0.06f;
        p.Layer = FRONT_LAYER;
        return p;
    }

    /// <summary>A ribbon behind the body and streaks flying back from it, shown while the move lasts.</summary>
    private static Node Streaks(Node view, string name, Color32 color)
    {
        // The emitter sits on this node and the ribbon on a child, so the returned node's active
        // state governs both.
        Node fx = view.CreateChild(name);
        Trail(fx, "Ribbon", color.WithAlpha(150), 1.1f, 0.22f).Node.ActiveSelf = true;
        ParticleSystem streaks = fx.AddComponent<ParticleSystem>();
        streaks.MaxParticles = 24;
        streaks.Burst = 4;
        streaks.Looping = true;
        // At most about 11 streaks from the rate (50 per second living up to 0.22 s) plus the
        // burst of 4 are alive together, which fits in the cap of 24.
        streaks.RatePerSecond = 50f;
        streaks.Direction = MathF.PI;
        streaks.Spread = 0.08f;
        streaks.SpeedMin = 4f;
        streaks.SpeedMax = 7f;
        streaks.LifetimeMin = 0.12f;
        streaks.LifetimeMax = 0.22f;
        streaks.EmitHalfExtents = new Vector2(0.2f, 0.7f);
        streaks.Shape = ParticleShape.Box;
        streaks.StartSize = 0.14f;
        streaks.EndSize = 0.04f;
        streaks.StartColor = color;
        streaks.EndColor = color.WithAlpha(0);
        streaks.Layer = BEHIND_RIG_LAYER;
        return fx;
    }

    /// <summary>
    /// Tapers to a point and fades to clear over the given time; BallView widens the end and
    /// changes its colour afterwards.
    /// </summary>
    public static TrailRenderer Trail(Node parent, string name, Color32 color, float width, float time)
    {
        TrailRenderer trail = parent.CreateChild(name).AddComponent<TrailRenderer>();
        trail.StartWidth = width;
        trail.EndWidth = 0f;
        trail.Time = time;
        trail.StartColor = color;
        trail.EndColor = color.WithAlpha(0);
        trail.Layer = BEHIND_RIG_LAYER;
        return trail;
    }
}
