/*
 * Assembles the node tree, components and shapes of each world object, marker and effect.
 * CreateSettings registers these builders in a GameplaySettings, which GameplaySettings.Instance
 * creates on first use and keeps; a view is then made by calling the stored delegate with a parent
 * and a name. Each builder creates a child of that parent, adds the gameplay component and then
 * the shapes, drawing through AddShape and borrowing emitters and trails from EffectTemplates.
 * Colours that depend on a team are not known at that point, so characters and goals subscribe to
 * an event and repaint when it arrives. Layer numbers are shared across all views and decide what
 * covers what, so compare them with the other builders before changing one.
 */
using System.Numerics;
using Orvane.Client.Gameplay;
using Orvane.Client.Gameplay.ObjectSpawner;
using Orvane.Client.Rig;
using Orvane.Client.UI;
using Orvane.Client.Visual;
using Orvane.Gameplay;
using Quenk.Engine;
using Code = Orvane.Gameplay.GameplayConfig.Map.ObjectsCode;

namespace Orvane.Client;

/// <summary>
/// The views of every world object kind, drawn by us from boxes and discs: characters (one look per
/// character id, a crown per grade), the ball, goals and their holders, teleports, stun walls, magnetic
/// fields, clones, the stun clock stick and the portable teleport point; the markers and effects.
/// </summary>
public static class ViewTemplates
{
    /// <summary>Characters with a view template: every character that has a rig (bots play any of them).</summary>
    public static readonly int CHARACTER_COUNT = RigLibrary.CharacterCount;

    /// <summary>Body colours per character id.</summary>
    public static readonly Color32[] CharacterColors =
    {
        new(236, 112, 64), new(92, 190, 120), new(170, 110, 220), new(240, 200, 70),
    };

    /// <summary>The two teams' colours: characters' rims, name plates, goals, the score and the goal banner.</summary>
    public static readonly Color32[] TeamColors = { new(64, 156, 255), new(255, 84, 72) };

    /// <summary>
    /// Only fills tables with delegates; no node exists until one of them is called.
    /// </summary>
    public static GameplaySettings CreateSettings()
    {
        var settings = new GameplaySettings
        {
            DesignatorToBall = BallMarker,
            FreezeEffectTemplate = FreezeEffect,
            AbilityActiveArea = ActiveArea,
        };
        // An object code without an entry here has no view maker, so a new code needs its own
        // line.
        settings.ObjectCodeTemplate.Add((Code.Ball, BallView));
        settings.ObjectCodeTemplate.Add((Code.StunClockStick, StunStick));
        settings.ObjectCodeTemplate.Add((Code.StunWall, StunWallView));
        settings.ObjectCodeTemplate.Add((Code.Teleport, TeleportView));
        settings.ObjectCodeTemplate.Add((Code.MagneticField, MagneticField));
        settings.ObjectCodeTemplate.Add((Code.Goal, GoalView));
        settings.ObjectCodeTemplate.Add((Code.GoalHolder, GoalHolderView));
        settings.ObjectCodeTemplate.Add((Code.CharacterClone, Clone));
        settings.ObjectCodeTemplate.Add((Code.PortableTeleportEndPoint, PortablePoint));
        for (int grade = 0; grade < 3; grade++)
        {
            for (int id = 0; id < CHARACTER_COUNT; id++)
            {
                // The lambda runs long after the loops end, and a for variable is one variable
                // shared by all its passes. Without these copies every template would see grade 3
                // and an id equal to CHARACTER_COUNT.
                int g = grade;
                int c = id;
                // Ids are added in rising order because the position in the list is the character
                // id; GetCharacterTemplateByGrade keys its result by that position.
                settings.CharacterTemplates[grade].Add((parent, name) => CharacterView(parent, name, c, g));
            }
        }

        // Stun and Punch get 2.5 units and every other ability 4. None is left out, so
        // GetAbilityDistanceToActivate falls through to 0 for it.
        foreach (GameplayConfig.Ability.Names name in Enum.GetValues<GameplayConfig.Ability.Names>())
        {
            if (name != GameplayConfig.Ability.Names.None)
            {
                settings.AbilityNameDistanceToActivate.Add((name, name is GameplayConfig.Ability.Names.Stun or GameplayConfig.Ability.Names.Punch ? 2.5f : 4f));
            }
        }

        return settings;
    }

    /// <summary>
    /// Adds a new Shape each time, so one node can carry several, each with its own offset from the
    /// node. The shape is returned so that callers can set edges, corners or thickness.
    /// </summary>
    public static Shape AddShape(Node node, ShapeKind kind, Vector2 offset, Vector2 size, Color32 color, int layer)
    {
        Shape shape = node.AddComponent<Shape>();
        shape.Kind = kind;
        shape.Offset = offset;
        shape.Size = size;
        shape.Color = color;
        shape.Layer = layer;
        return shape;
    }

    /// <summary>
    /// Order matters: the rig handle is initialised first, then bound to the animation controller,
    /// and only then are the effects attached to that controller.
    /// </summary>
    public static Node CharacterView(Node parent, string name, int characterId, int grade)
    {
        Node view = parent.CreateChild(name);
        // Goals find characters in their mouth by this tag.
        view.Tag = CHARACTER_TAG;
        ViewTransform.Of(view);
        Character character = view.AddComponent<Character>();
        Synchronizer sync = view.AddComponent<Synchronizer>();
        sync.IsNeedFlipOnDirection = true;
        Node body = view.CreateChild("Body");
        SkeletonGraphicsHandle handle = body.AddComponent<SkeletonGraphicsHandle>();
        // The id is clamped before the cast because a plain cast to byte would wrap: 256 would
        // become 0, while the clamp gives 255.
        handle.Init(RigLibrary.Get((byte)Math.Clamp(characterId, 0, 255), (byte)grade));
        // The team's colour on the ground under the feet (the rig also wears it as its rim, and the name plate too).
        Shape marker = AddShape(view, ShapeKind.Disc, new Vector2(0f, -0.92f), new Vector2(1.1f, 0.24f), Color32.Gray.WithAlpha(120), 19);
        // Keeps the ground marker at its own size when the view is scaled.
        marker.FollowScale = false;
        // Grey until the team is known. Team 0 takes the first colour and any other number the
        // second, so an unexpected team value cannot run past the two-entry array.
        character.TeamChanged += team => marker.Color = TeamColors[team == 0 ? 0 : 1].WithAlpha(170);
        CharacterPlatformerController anim = view.AddComponent<CharacterPlatformerController>();
        anim.Bind(handle);
        EffectTemplates.AddCharacterEffects(view, anim);
        return view;
    }

    /// <summary>
    /// The shapes sit on a child so that the sprite can be moved or turned apart from the ball's
    /// own position, while the trail hangs on the view itself. From back to front the layers are
    /// trail 28, halo and glow 29, body 30, highlight and state ring 31.
    /// </summary>
    public static Node BallView(Node parent, string name)
    {
        Node view = parent.CreateChild(name);
        view.Tag = BALL_TAG;
        ViewTransform.Of(view);
        Ball ball = view.AddComponent<Ball>();
        ball.Synchronizer = view.AddComponent<Synchronizer>();
        Node sprite = view.CreateChild("BallSprite");
        ball.TransformWithSprite = ViewTransform.Of(sprite);
        BallLook look = view.AddComponent<BallLook>();
        // A faint outer halo that never changes; only the smaller glow after it is handed to
        // BallLook.
        AddShape(sprite, ShapeKind.Disc, Vector2.Zero, new Vector2(1.7f, 1.7f), new Color32(255, 236, 150, 34), 29);
        look.Glow = AddShape(sprite, ShapeKind.Disc, Vector2.Zero, new Vector2(1.28f, 1.28f), new Color32(255, 236, 150, 70), 29);
        look.Body = AddShape(sprite, ShapeKind.Disc, Vector2.Zero, new Vector2(0.9f, 0.9f), BallLook.BallColor, 30);
        look.Body.EdgeColor = BallLook.BallEdge;
        look.Body.EdgeWidth = 0.07f;
        // An off-centre highlight, up and to the left. It belongs to the sprite node, so it
        // follows any rotation of the sprite.
        AddShape(sprite, ShapeKind.Disc, new Vector2(-0.14f, 0.15f), new Vector2(0.26f, 0.2f), Color32.White, 31);
        look.StateRing = AddShape(sprite, ShapeKind.Ring, Vector2.Zero, new Vector2(1.25f, 1.25f), BallLook.GhostColor, 31);
        look.StateRing.Thickness = 0.09f;
        // Hidden until a ball state calls for it, as is the trail, which starts with Emitting off.
        look.StateRing.Enabled = false;
        // A comet's tail as wide as the ball where it leaves it, thinning and fading behind.
        look.Trail = EffectTemplates.Trail(view, "BallTrail", new Color32(255, 246, 205, 210), 0.8f, 0.16f);
        // Overrides the pointed end that Trail gives, leaving a tail 0.2 wide where it has faded
        // out.
        look.Trail.EndWidth = 0.2f;
        look.Trail.EndColor = new Color32(255, 214, 120, 0);
        look.Trail.Layer = 28;
        look.Trail.Emitting = false;
        return view;
    }

    /// <summary>The tags of the character and ball views (the compass and the goals' net fade look for them).</summary>
    public const string CHARACTER_TAG = "Character";
    public const string BALL_TAG = "Ball";
    public const string GOAL_TAG = "Goal";

    /// <summary>Width and height of a goal's frame, in world units (the maps' goal areas).</summary>
    public static readonly Vector2 GoalSize = new(2.7f, 3.7f);

    /// <summary>
    /// A goal seen from the side, its mouth toward +x (the view of team 1 is mirrored): a net of white cords over a
    /// wash of the owning team's colour, a crossbar and two posts in that colour with dark edges, and a pennant.
    /// </summary>
    public static Node GoalView(Node parent, string name)
    {
        // Everything is laid out around the centre of the frame, so x runs from -1.35 to 1.35 and
        // y from -1.85 to 1.85.
        Node view = parent.CreateChild(name);
        ViewTransform.Of(view);
        view.Tag = GOAL_TAG;
        Goal goal = view.AddComponent<Goal>();
        view.AddComponent<Synchronizer>();
        float w = GoalSize.X;
        float h = GoalSize.Y;
        // Shapes to repaint when the owner is known: team holds the solid frame, wash the
        // translucent backing. The handler at the end captures both lists.
        var team = new List<Shape>();
        var wash = new List<Shape>();
        wash.Add(AddShape(view, ShapeKind.Box, new Vector2(-0.05f, -0.05f), new Vector2(w - 0.3f, h - 0.2f), Color32.White.WithAlpha(40), 8));
        // The cords have their own node so that the fade can switch off the whole net at once.
        Node net = view.CreateChild("Net");
        // Five upright cords split the width into six equal gaps: 2.7 / 6 = 0.45, so they stand at
        // x = -0.9, -0.45, 0, 0.45 and 0.9. The loop after it lays six level cords in the same
        // way, about 0.53 apart.
        for (int i = 1; i < 6; i++)
        {
            AddShape(net, ShapeKind.Box, new Vector2((-w / 2f) + (i * w / 6f), -0.1f), new Vector2(0.04f, h - 0.3f), new Color32(235, 240, 250, 90), 9);
        }

        for (int i = 1; i < 7; i++)
        {
            AddShape(net, ShapeKind.Box, new Vector2(-0.1f, (-h / 2f) + (i * h / 7f)), new Vector2(w - 0.35f, 0.04f), new Color32(235, 240, 250, 90), 9);
        }

        // A character in the goal mouth stays in sight: the net fades while one stands in it.
        Game.Client.Gameplay.HideIfTriggerStay fade = view.AddComponent<Game.Client.Gameplay.HideIfTriggerStay>();
        fade.TriggerTag = CHARACTER_TAG;
        // The backing is dimmed, not removed, so the goal keeps a trace of its team colour while
        // the net is gone.
        fade.Sprite = wash[0];
        fade.ObjectsForDeactivate.Add(net);
        // Half the frame plus 0.3 on each side, 1.65 by 1.85, so the net starts to fade just
        // before a character is inside.
        fade.HalfExtents = (GoalSize / 2f) + new Vector2(0.3f, 0f);
        // Characters are looked for under the goal's own parent, so both have to be spawned in the
        // same branch of the tree.
        fade.SearchRoot = parent;

        // Each part is moved inward by half its thickness so that its outer edge meets the frame:
        // the bar is 0.22 thick and centred 0.11 below the top.
        Shape bar = AddShape(view, ShapeKind.RoundedBox, new Vector2(0f, (h / 2f) - 0.11f), new Vector2(w, 0.22f), Color32.White, 11);
        Shape back = AddShape(view, ShapeKind.RoundedBox, new Vector2((-w / 2f) + 0.1f, 0f), new Vector2(0.2f, h), Color32.White, 11);
        Shape front = AddShape(view, ShapeKind.RoundedBox, new Vector2((w / 2f) - 0.11f, 0f), new Vector2(0.22f, h), Color32.White, 11);
        Shape pennant = AddShape(view, ShapeKind.RoundedBox, new Vector2((-w / 2f) + 0.5f, (h / 2f) + 0.35f), new Vector2(0.7f, 0.45f), Color32.White, 11);
        // The pennant's pole lies on layer 10, behind the frame and flag at 11. It is not put in
        // the team list, so it stays light grey for both owners.
        AddShape(view, ShapeKind.Box, new Vector2((-w / 2f) + 0.12f, (h / 2f) + 0.3f), new Vector2(0.07f, 0.6f), new Color32(230, 230, 235), 10);
        foreach (Shape s in new[] { bar, back, front, pennant })
        {
            s.CornerRadius = 0.08f;
            s.EdgeColor = MapView.EdgeColor;
            team.Add(s);
        }

        Node flashNode = view.CreateChild("GoalFlash");
        GoalFlash flash = flashNode.AddComponent<GoalFlash>();
        // A spread of PI throws the sparks in all directions, and gravity then pulls them down.
        // The cap of 60 leaves room above the burst of 48.
        flash.Sparks = EffectTemplates.Particles(flashNode, "Sparks", Vector2.Zero, Color32.White, burst: 48, speed: (3f, 8f), life: (0.5f, 1.1f), direction: MathF.PI / 2f, spread: MathF.PI);
        flash.Sparks.MaxParticles = 60;
        flash.Sparks.Gravity = new Vector2(0f, -6f);
        flash.Sparks.Drag = 1.2f;
        flash.Sparks.StartSize = 0.22f;
        flash.Sparks.Layer = EffectTemplates.FRONT_LAYER;
        flash.Ring = AddShape(flashNode, ShapeKind.Ring, Vector2.Zero, new Vector2(1.5f, 1.5f), Color32.White, EffectTemplates.FRONT_LAYER);
        flash.Ring.Thickness = 0.18f;
        // Starts hidden; GoalFlash holds the reference and shows it when needed.
        flash.Ring.Enabled = false;
        flash.Ring.FollowScale = false;
        // Frame and backing stay white until the owner is set. Owner 0 takes the first colour, any
        // other value the second. The backing gets alpha 60, and the fade colour is updated too,
        // with alpha 16, because otherwise a faded goal would not show its new owner.
        goal.OwnerSet += owner =>
        {
            Color32 colour = TeamColors[owner == 0 ? 0 : 1];
            foreach (Shape s in team)
            {
                s.Color = colour;
            }

            foreach (Shape s in wash)
            {
                s.Color = colour.WithAlpha(60);
            }

            fade.ColorIfHide = colour.WithAlpha(16);
        };
        return view;
    }

    /// <summary>
    /// The drawn block is on a child whose transform goes to GoalHolder, so it can be moved without
    /// moving the holder itself.
    /// </summary>
    public static Node GoalHolderView(Node parent, string name)
    {
        Node view = parent.CreateChild(name);
        GoalHolder holder = view.AddComponent<GoalHolder>();
        Node sprite = view.CreateChild("Holder");
        holder.HolderSprite = ViewTransform.Of(sprite);
        AddShape(sprite, ShapeKind.Box, new Vector2(-1.1f, -1.7f), new Vector2(0.5f, 0.3f), new Color32(120, 120, 130), 8);
        return view;
    }

    public static Node TeleportView(Node parent, string name)
    {
        Node view = parent.CreateChild(name);
        ViewTransform.Of(view);
        Teleporter teleporter = view.AddComponent<Teleporter>();
        view.AddComponent<OptimalView>().Extent = new Vector2(1.5f, 1.5f);
        TeleportLook look = view.AddComponent<TeleportLook>();
        look.Outer = AddShape(view, ShapeKind.Disc, Vector2.Zero, new Vector2(1.3f, 1.3f), new Color32(90, 220, 255, 120), 5);
        look.Inner = AddShape(view, ShapeKind.Disc, Vector2.Zero, new Vector2(0.8f, 0.8f), new Color32(200, 250, 255, 200), 6);
        // With a burst of 0, Particles would cap the emitter at its minimum of 8, so the cap is
        // raised to 40 for a continuous swirl.
        ParticleSystem swirl = EffectTemplates.Particles(view, "Swirl", Vector2.Zero, new Color32(170, 245, 255, 230), burst: 0, speed: (0.3f, 1f), life: (0.5f, 0.8f), direction: MathF.PI / 2f, spread: MathF.PI);
        swirl.MaxParticles = 40;
        swirl.Looping = true;
        swirl.EmitHalfExtents = new Vector2(0.6f, 0.6f);
        swirl.Gravity = new Vector2(0f, 1.5f);
        swirl.Layer = 7;
        look.Swirl = swirl;
        // Bound last, when both discs and the swirl are already assigned and can be used from the
        // first teleporter event.
        look.Bind(teleporter);
        return view;
    }

    public static Node StunWallView(Node parent, string name)
    {
        Node view = parent.CreateChild(name);
        ViewTransform.Of(view);
        StunWall wall = view.AddComponent<StunWall>();
        view.AddComponent<OptimalView>().Extent = new Vector2(1f, 2f);
        Shape bar = AddShape(view, ShapeKind.Box, Vector2.Zero, new Vector2(0.35f, 3f), new Color32(255, 230, 80, 220), 12);
        // State 0 dims the bar to a quarter and any other state makes it solid. This runs only on
        // a change, so until the first one the bar keeps the alpha of its colour, 220 of 255. The
        // animator has to exist as soon as StunWall is added.
        wall.Animator!.Changed += () => bar.Alpha = wall.Animator.GetInteger("State") == 0 ? 0.25f : 1f;
        return view;
    }

    /// <summary>
    /// A wide faint disc shows the area and a small bright one its centre; both lie low, on layers
    /// 4 and 5, so that characters and the ball are drawn over them.
    /// </summary>
    public static Node MagneticField(Node parent, string name)
    {
        Node view = parent.CreateChild(name);
        ViewTransform.Of(view);
        view.AddComponent<BaseDynamicObject>();
        view.AddComponent<OptimalView>().Extent = new Vector2(3f, 3f);
        AddShape(view, ShapeKind.Disc, Vector2.Zero, new Vector2(5f, 5f), new Color32(170, 90, 255, 50), 4);
        AddShape(view, ShapeKind.Disc, Vector2.Zero, new Vector2(0.5f, 0.5f), new Color32(200, 140, 255, 220), 5);
        return view;
    }

    /// <summary>
    /// A translucent box and disc stand in for body and head; no rig, controller or effects are
    /// created, and the tag is not set, so goal nets do not fade for a clone.
    /// </summary>
    public static Node Clone(Node parent, string name)
    {
        Node view = parent.CreateChild(name);
        view.AddComponent<BaseDynamicObject>();
        AddShape(view, ShapeKind.Box, new Vector2(0f, -0.05f), new Vector2(0.7f, 0.75f), new Color32(180, 200, 230, 140), 19);
        AddShape(view, ShapeKind.Disc, new Vector2(0f, 0.5f), new Vector2(0.62f, 0.62f), new Color32(200, 220, 250, 140), 19);
        return view;
    }

    /// <summary>
    /// Uses the same blue as the teleport's outer disc, here fully opaque.
    /// </summary>
    public static Node PortablePoint(Node parent, string name)
    {
        Node view = parent.CreateChild(name);
        view.AddComponent<BaseDynamicObject>();
        AddShape(view, ShapeKind.Ring, Vector2.Zero, new Vector2(0.9f, 0.9f), new Color32(90, 220, 255), 6).Thickness = 0.12f;
        return view;
    }

    /// <summary>
    /// Unlike the clone and the portable point, the stick also gets a Synchronizer.
    /// </summary>
    public static Node StunStick(Node parent, string name)
    {
        Node view = parent.CreateChild(name);
        view.AddComponent<BaseDynamicObject>();
        view.AddComponent<Synchronizer>();
        AddShape(view, ShapeKind.Box, Vector2.Zero, new Vector2(0.12f, 1.4f), new Color32(255, 240, 120), 13);
        return view;
    }

    /// <summary>
    /// Layers 60 and 61 keep the marker above the ball (28 to 31) and the ice (40).
    /// </summary>
    public static Node BallMarker(Node parent, string name)
    {
        Node view = parent.CreateChild(name);
        view.AddComponent<Designator>();
        AddShape(view, ShapeKind.Disc, Vector2.Zero, new Vector2(0.55f, 0.55f), new Color32(255, 200, 60, 230), 60);
        AddShape(view, ShapeKind.Disc, Vector2.Zero, new Vector2(0.3f, 0.3f), new Color32(250, 250, 245), 61);
        return view;
    }

    /// <summary>
    /// TimedDestroy is responsible for removing the view, so whoever spawns it need not keep the
    /// node. Alpha 110 lets the frozen character show through the ice.
    /// </summary>
    public static Node FreezeEffect(Node parent, string name)
    {
        Node view = parent.CreateChild(name);
        view.AddComponent<TimedDestroy>();
        Shape ice = AddShape(view, ShapeKind.RoundedBox, Vector2.Zero, new Vector2(1.2f, 1.6f), new Color32(150, 220, 255, 110), 40);
        ice.CornerRadius = 0.45f;
        ice.EdgeColor = new Color32(220, 245, 255, 230);
        ice.EdgeWidth = 0.07f;
        return view;
    }

    /// <summary>
    /// Both shapes are 2 units across, a radius of 1, so the scale of the view equals the radius in
    /// world units: a scale of 4 shows a range of 4.
    /// </summary>
    public static Node ActiveArea(Node parent, string name)
    {
        Node view = parent.CreateChild(name);
        ViewTransform.Of(view);
        view.AddComponent<AbilityActiveArea>();
        AddShape(view, ShapeKind.Disc, Vector2.Zero, new Vector2(2f, 2f), new Color32(255, 255, 255, 45), 3);
        AddShape(view, ShapeKind.Ring, Vector2.Zero, new Vector2(2f, 2f), new Color32(255, 255, 255, 160), 3).Thickness = 0.1f;
        return view;
    }

    /// <summary>
    /// Adds 30 to each channel and stops at 255, as the byte cast would otherwise wrap: 240 + 30 =
    /// 270 would turn into 14. Alpha is kept.
    /// </summary>
    public static Color32 Lighter(Color32 c) => new((byte)Math.Min(255, c.R + 30), (byte)Math.Min(255, c.G + 30), (byte)Math.Min(255, c.B + 30), c.A);

    /// <summary>
    /// Keeps 70 percent of each channel, with the fraction cut off: 255 becomes 178. The result
    /// cannot leave the byte range, so no limit is needed.
    /// </summary>
    public static Color32 Darker(Color32 c) => new((byte)(c.R * 0.7f), (byte)(c.G * 0.7f), (byte)(c.B * 0.7f), c.A);
}
