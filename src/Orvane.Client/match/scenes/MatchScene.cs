using PleaseStandByWindow;
using Quenk.Client;
using System.Numerics;
using Game.Client.Sound;
using Orvane.Client.Gameplay;
using Orvane.Client.Gameplay.ObjectSpawner;
using Orvane.Client.UI;
using Orvane.Client.Visual;
using Quenk.Engine;

namespace Orvane.Client;

/// <summary>
/// The match scene: the arena from the map file, the spawned objects, the HUD (score, stage timer, counter,
/// ping, ability buttons, leave and spectator controls) and the managers, wired to the room link.
/// </summary>
public static class MatchScene
{
    public const int INDEX = 3;
    public const string NAME = "Match";

    /// <summary>The parts of the last match scene built, for the scene's owner and tests.</summary>
    public static MatchParts? Last { get; private set; }

    /// <summary>The map the next match scene builds (the found room's); null builds the map chosen in the menu.</summary>
    public static Orvane.Config.MapTool.MapConfig.Identifier? NextMap { get; set; }

    public static void Build(Scene scene) => Build(scene, RoomLinks.Current, checkInit: true);

    public static MatchParts? Build(Scene scene, IRoomLink link, bool checkInit)
    {
        if (checkInit && !OneTimeInit.CheckInit())
        {
            return null;
        }

        MatchControls.Install(EngineHost.Current!.InputMap);
        var parts = new MatchParts();

        // The world: backdrop, arena, spawned objects, drawn through the match camera under the HUD.
        Node canvasNode = scene.CreateNode("WorldCanvas");
        canvasNode.SortOrder = -100;
        WorldCanvas canvas = canvasNode.AddComponent<WorldCanvas>();
        canvas.Stretch();
        canvas.Sky = new Color32(16, 22, 38);
        Node background = scene.CreateNode("Parallax");
        BuildParallax(background);
        Node world = scene.CreateNode("MatchWorld");
        Node map = world.CreateChild("Map");
        Orvane.Config.MapTool.MapConfig? config = MapView.Load(NextMap ?? ClientExtendedInfo.SelectedMapId);
        if (config != null)
        {
            MapView.Build(map, config);
        }

        Node objects = world.CreateChild("Objects");
        canvas.Roots.Add(background);
        canvas.Roots.Add(world);
        parts.Canvas = canvas;

        // The HUD.
        Node hud = scene.CreateNode("MatchHud");
        hud.SortOrder = 10;
        UIManager ui = hud.AddComponent<UIManager>();
        ui.OriginCanvas = hud;
        // The room's and the bet's lines on a panel of their own, readable over any wall.
        Panel infoPanel = HudBacking(hud, "RoomInfoPanel", 12);
        infoPanel.Place(4, 4, 290, 58);
        ui.KeepClear.Add(infoPanel);
        ui.RoomInfo = AddLabel(hud, "RoomInfo", 14, 8, 270, 24, 17, TextAlign.Left);
        ui.RoomInfo.Color = new Color32(196, 204, 220);
        Label extended = AddLabel(hud, "RoundExtendedInfo", 14, 32, 270, 26, 15, TextAlign.Left);
        extended.Color = new Color32(196, 204, 220);
        if (ClientExtendedInfo.InGameType == ClientInGameType.Spectator)
        {
            extended.Node.Destroy();
        }
        else
        {
            extended.Text = "League: " + ClientExtendedInfo.SelectedPlayerJoinData.LeagueId + "  Prize: " + ClientExtendedInfo.SelectedPlayerJoinData.FormattedBetPrize;
        }

        Node scoreNode = hud.CreateChild("Score");
        ScoreSynchronizer score = scoreNode.AddComponent<ScoreSynchronizer>();
        Panel scorePanel = HudBacking(hud, "ScorePanel", 14);
        scorePanel.PlaceFrom(TopCentre, -110, 6, 220, 56);
        for (int team = 0; team < 2; team++)
        {
            Panel chip = scorePanel.Node.CreateChild("ScoreChip" + team).AddComponent<Panel>();
            chip.Place(team == 0 ? 6 : 134, 6, 80, 44);
            chip.Color = ViewTemplates.TeamColors[team].WithAlpha(60);
            chip.BorderColor = ViewTemplates.TeamColors[team];
            chip.CornerRadius = 10;
            chip.CatchesPointer = false;
        }

        score.ScoreTeam1Label = AddLabel(scorePanel.Node, "ScoreTeam1", 6, 6, 80, 44, 36, TextAlign.Center);
        score.ScoreTeam1Label.Color = ViewTemplates.Lighter(ViewTemplates.TeamColors[0]);
        AddLabel(scorePanel.Node, "ScoreColon", 90, 0, 40, 56, 36, TextAlign.Center).Text = ":";
        score.ScoreTeam2Label = AddLabel(scorePanel.Node, "ScoreTeam2", 134, 6, 80, 44, 36, TextAlign.Center);
        score.ScoreTeam2Label.Color = ViewTemplates.Lighter(ViewTemplates.TeamColors[1]);
        ui.KeepClear.Add(scorePanel);
        ui.KeepClear.Add(ui.RoomInfo);
        if (!extended.Node.IsDestroyed)
        {
            ui.KeepClear.Add(extended);
        }
        score.ResetText();

        Node timerNode = hud.CreateChild("StageTimer");
        StageTimer timer = timerNode.AddComponent<StageTimer>();

        // The timer on a panel of its own under the score, readable over a platform.
        Panel timerPanel = HudBacking(timerNode, "StageTimerPanel", 12);
        timerPanel.PlaceFrom(TopCentre, -70, 62, 140, 46);
        ui.KeepClear.Add(timerPanel);
        timer.NormalCounter = AddLabel(timerNode, "StageTime", 0, 0, 0, 0, 24, TextAlign.Center);
        timer.NormalCounter.PlaceFrom(TopCentre, -60, 64, 120, 30);
        ui.KeepClear.Add(timer.NormalCounter);
        ProgressBar ring = timerNode.CreateChild("StageRing").AddComponent<ProgressBar>();
        ring.PlaceFrom(TopCentre, -60, 96, 120, 6);
        timer.RoundCircleForTimeSeconds = ring;
        // The stage's last seconds under the timer, above the characters the camera frames in the view's middle.
        timer.CloserToZeroCounter = AddLabel(hud, "StageBigCounter", 0, 0, 0, 0, 96, TextAlign.Center);
        timer.CloserToZeroCounter.PlaceFrom(TopCentre, -360, 104, 720, 110);
        timer.CloserToZeroCounter.Node.ActiveSelf = false;
        ui.KeepClear.Add(timer.CloserToZeroCounter);
        timerNode.ActiveSelf = false;

        Node counterNode = hud.CreateChild("RoundStartCounter");
        RoundStartCounter counter = counterNode.AddComponent<RoundStartCounter>();
        counter.Text = counterNode.AddComponent<Label>();
        counter.Text.PlaceCentered(600, 160, 0, -60);
        counter.Text.FontSize = 120;
        counter.Text.Color = new Color32(255, 236, 140);
        ui.RoundStartCounter = counterNode;
        ui.KeepClear.Add(counter.Text);

        // The ping on a panel of its own too: the off-screen markers are held at the view's edges, so one passes
        // under its corner.
        Panel pingPanel = HudBacking(hud, "PingPanel", 10);
        pingPanel.PlaceFrom(TopRight, -136, 4, 130, 30);
        ui.KeepClear.Add(pingPanel);
        PingCounter ping = hud.CreateChild("Ping").AddComponent<PingCounter>();
        ping.Text = AddLabel(ping.Node, "PingText", 0, 0, 0, 0, 18, TextAlign.Right);
        ping.Text.PlaceFrom(TopRight, -130, 8, 120, 24);
        ui.KeepClear.Add(ping.Text);

        // The controls' deck: a band of its own along the window's bottom, below the camera's view, so neither a
        // button nor the controls line covers the play. The get-down button on its left, the controls line beside
        // it, the ability buttons on its right.
        Panel deck = hud.CreateChild("ControlDeck").AddComponent<Panel>();
        deck.AnchorMin = new Vector2(0, 1);
        deck.AnchorMax = new Vector2(1, 1);
        deck.OffsetMin = new Vector2(0, -DECK_HEIGHT);
        deck.OffsetMax = Vector2.Zero;
        deck.Color = new Color32(12, 16, 28);
        deck.CatchesPointer = false;
        Panel deckEdge = deck.Node.CreateChild("ControlDeckEdge").AddComponent<Panel>();
        deckEdge.StretchWidth(0, 2);
        deckEdge.Color = new Color32(44, 54, 82);
        deckEdge.CatchesPointer = false;
        ui.KeepClear.Add(deck);
        ui.ControlDeck = deck;
        for (int i = 0; i < MatchControls.LAYOUT_LINES.Length; i++)
        {
            Label line = AddLabel(hud, "ControlsLayout" + i, 0, 0, 0, 0, 15, TextAlign.Left);
            line.PlaceFrom(BottomLeft, CONTROLS_LINE_LEFT, -DECK_HEIGHT + 34 + (i * 26), CONTROLS_LINE_WIDTH, 24);
            line.Text = MatchControls.LAYOUT_LINES[i];
            line.Color = UiTheme.DimText;
        }

        Node controls = hud.CreateChild("CharacterControls");
        ui.CharacterControlUI = controls;
        Node managers = scene.CreateNode("MatchManagers");
        AbilityManager abilities = managers.AddComponent<AbilityManager>();
        for (int i = 0; i < MatchControls.ABILITY_SLOTS; i++)
        {
            AbilityButton button = AddAbilityButton(controls, i, abilities);
            abilities.SceneButtons.Add(button);
            ui.KeepClear.Add(button.Button);
        }

        // The get-down button: shown while the character stands on a one-way platform.
        Button getDown = AddButton(controls, "GetDownButton", "Get down [S]", 0, 0, 0, 0);
        getDown.PlaceFrom(BottomLeft, DECK_MARGIN, -(DECK_HEIGHT / 2f) - 32, GET_DOWN_WIDTH, 64);
        getDown.CornerRadius = 16;
        getDown.Color = new Color32(24, 30, 48, 235);
        getDown.FontSize = 18;
        getDown.Node.CreateChild("DropMark").AddComponent<DropMark>().Place(12, 16, 32, 32);
        GetDownButton getDownLink = getDown.Node.AddComponent<GetDownButton>();
        getDownLink.Image = getDown;
        getDown.AddOnClick(getDownLink.GetDown_OnClick);
        ui.KeepClear.Add(getDown);

        // The compass to the goal the player scores in, while that goal is off screen.
        Node compassNode = hud.CreateChild("GoalCompass");
        Compass compass = compassNode.AddComponent<Compass>();
        compass.Arrow = compassNode.AddComponent<CompassArrow>();
        compass.Tag = ViewTemplates.GOAL_TAG;
        ui.KeepClear.Add(compass.Arrow);

        Button leave = AddButton(hud, "LeaveButton", "Leave (Esc)", 0, 0, 0, 0);
        leave.PlaceFrom(TopRight, -150, 36, 140, 36);
        ui.KeepClear.Add(leave);
        LeaveButton leaveLink = leave.Node.AddComponent<LeaveButton>();
        leave.AddOnClick(leaveLink.Leave);

        Node spectator = hud.CreateChild("SpectatorControls");
        ui.SpectatorControlUI = spectator;
        spectator.ActiveSelf = false;

        // The managers.
        WorldObjectManager spawner = managers.AddComponent<WorldObjectManager>();
        spawner.ObjectsContainer = objects;
        PlayerInputHandler input = managers.AddComponent<PlayerInputHandler>();
        GameManager manager = managers.AddComponent<GameManager>();
        manager.AbilityManager = abilities;
        manager.WorldObjectManager = spawner;
        manager.UIManager = ui;
        manager.ScoreSync = score;
        manager.StageTimer = timer;
        manager.RoundStartCounter = counter;
        manager.GoalCompass = compass;
        InGameOtherSound jingles = managers.AddComponent<InGameOtherSound>();
        managers.AddComponent<EscapeToLeave>();
        Pellam.Swipes.SwipeManager swipes = managers.AddComponent<Pellam.Swipes.SwipeManager>();

        // The camera moves after every view has moved: it is the last root. Its view ends above the controls'
        // deck, and the framing keeps the arena's floor in it: a character on the floor stands above the deck.
        Node cameraNode = scene.CreateNode("MainCamera");
        MatchCamera camera = cameraNode.AddComponent<MatchCamera>();
        camera.OrthographicSize = VIEW_HALF_HEIGHT;
        camera.BottomBand = DECK_HEIGHT;
        ArenaFraming framing = cameraNode.AddComponent<ArenaFraming>();
        Camera2DFollow follow = cameraNode.AddComponent<Camera2DFollow>();
        follow.Damping = 0.35f;
        follow.LookAheadFactor = 2f;
        follow.IsRestrictionByY = true;
        framing.Follow = follow;
        if (config != null)
        {
            framing.BoundsMin = new Vector2(config.WorldBoundary.X, config.WorldBoundary.Y);
            framing.BoundsSize = new Vector2(config.WorldBoundary.Width, config.WorldBoundary.Height);
            cameraNode.LocalPosition = framing.FloorView(camera);
            framing.Fit(camera);
        }
        else
        {
            framing.Enabled = false;
        }

        // The name plates follow their characters once the camera has moved in the frame, so they stay on them
        // however far it moves in one long frame; they are drawn over the world and under the HUD.
        Node labels = scene.CreateNode("Nicknames");
        labels.SortOrder = NAME_PLATES_SORT_ORDER;
        ui.LowPriorityUIOrigin = labels;

        SpectatorCamera2D spectatorCamera = cameraNode.AddComponent<SpectatorCamera2D>();
        spectatorCamera.Enabled = false;
        spectatorCamera.StartSize = 14f;
        spectatorCamera.MaxSize = 14f;
        // The spectator's buttons sit in the deck too, where the player's controls are.
        float spectatorTop = -(DECK_HEIGHT / 2f) - 20;
        AddButton(spectator, "SpectatorPrev", "< Room", 0, 0, 0, 0).PlaceFrom(BottomLeft, 20, spectatorTop, 120, 40);
        AddButton(spectator, "SpectatorNext", "Room >", 0, 0, 0, 0).PlaceFrom(BottomLeft, 150, spectatorTop, 120, 40);
        AddButton(spectator, "ZoomIn", "+", 0, 0, 0, 0).PlaceFrom(BottomRight, -110, spectatorTop, 44, 40);
        AddButton(spectator, "ZoomOut", "-", 0, 0, 0, 0).PlaceFrom(BottomRight, -60, spectatorTop, 44, 40);
        manager.FollowCamera = follow;
        manager.SpectatorCamera = spectatorCamera;
        manager.CameraShake = cameraNode.AddComponent<CameraShake>();
        GoalCamera goalCamera = cameraNode.AddComponent<GoalCamera>();
        goalCamera.Follow = follow;
        if (config != null)
        {
            goalCamera.BoundsMin = new Vector2(config.WorldBoundary.X, config.WorldBoundary.Y);
            goalCamera.BoundsMax = new Vector2(config.WorldBoundary.X + config.WorldBoundary.Width, config.WorldBoundary.Y + config.WorldBoundary.Height);
        }

        manager.GoalCamera = goalCamera;

        Node confettiNode = world.CreateChild("Confetti");
        FanfareConfettiBlast confetti = confettiNode.AddComponent<FanfareConfettiBlast>();
        ParticleSystem left = FanfareConfettiBlast.Strips(confettiNode, "Left", MathF.PI * 0.35f);
        ParticleSystem right = FanfareConfettiBlast.Strips(confettiNode, "Right", MathF.PI * 0.65f);
        confetti.LeftSideParticles.Add(left);
        confetti.RightSideParticles.Add(right);

        spawner.Subscribe(link);
        abilities.Subscribe(link);
        manager.Begin(link);
        jingles.Bind(timer, manager);
        confetti.Bind(manager);
        spawner.SpawnEvent += e => BindCharacterSound(e);

        parts.Manager = manager;
        parts.Swipes = swipes;
        parts.Spawner = spawner;
        parts.Abilities = abilities;
        parts.Input = input;
        parts.Ui = ui;
        parts.Score = score;
        parts.Timer = timer;
        parts.Counter = counter;
        parts.Camera = camera;
        parts.Follow = follow;
        parts.Framing = framing;
        parts.Jingles = jingles;
        parts.Confetti = confetti;
        parts.GoalCamera = goalCamera;
        parts.GetDown = getDownLink;
        parts.GoalCompass = compass;
        Last = parts;
        return parts;
    }

    private static void BindCharacterSound(SpawnedView e)
    {
        CharacterPlatformerController? controller = e.SceneObject.GetComponent<CharacterPlatformerController>();
        if (controller != null)
        {
            e.SceneObject.AddComponent<CharacterAudio>().Bind(controller);
        }
    }

    private static void BuildParallax(Node root)
    {
        Parallax2DBackground parallax = root.AddComponent<Parallax2DBackground>();
        parallax.IndentX = 40f;
        parallax.ParallaxSpeed = 0.7f;
        for (int i = 0; i < 3; i++)
        {
            Node layer = root.CreateChild("Hills" + i);
            layer.LocalPosition = new Vector2(-40f + (i * 40f), 2f);
            for (int h = 0; h < 4; h++)
            {
                float x = -15f + (h * 10f);
                float size = 9f + ((h * 7) % 5);
                ViewTemplates.AddShape(layer, ShapeKind.Disc, new Vector2(x, 0f), new Vector2(size * 1.6f, size), new Color32(24, 33, 56), -40);
            }
        }
    }

    /// <summary>The dark see-through backing the HUD's top texts stand on, readable over any wall or platform; it lets clicks through.</summary>
    private static Panel HudBacking(Node parent, string name, float cornerRadius)
    {
        Panel panel = parent.CreateChild(name).AddComponent<Panel>();
        panel.Color = new Color32(10, 14, 24, 200);
        panel.CornerRadius = cornerRadius;
        panel.CatchesPointer = false;
        return panel;
    }

    private static Label AddLabel(Node parent, string name, float x, float y, float w, float h, float size, TextAlign align)
    {
        Label label = parent.CreateChild(name).AddComponent<Label>();
        label.Place(x, y, w, h);
        label.FontSize = size;
        label.Align = align;
        return label;
    }

    private static Button AddButton(Node parent, string name, string text, float x, float y, float w, float h)
    {
        Button button = parent.CreateChild(name).AddComponent<Button>();
        button.Place(x, y, w, h);
        button.Text = text;
        button.FontSize = 18;
        button.CornerRadius = 10;
        return button;
    }

    /// <summary>Drawing order of the name plates' root: over the world's canvas (-100), under the HUD (10).</summary>
    public const int NAME_PLATES_SORT_ORDER = 5;

    /// <summary>Height of the controls' deck along the window's bottom, and the margin inside it, in reference pixels.</summary>
    public const float DECK_HEIGHT = 120f;
    public const float DECK_MARGIN = 10f;

    /// <summary>
    /// Half the height of the camera's view above the deck, in world units: at 1280x720 a world unit is as many pixels
    /// (about 52) as when the view took the whole window at 7, so the deck takes only what lay below the floor.
    /// </summary>
    public const float VIEW_HALF_HEIGHT = 5.8f;

    private const float GET_DOWN_WIDTH = 190f;
    private const float CONTROLS_LINE_LEFT = DECK_MARGIN + GET_DOWN_WIDTH + 16f;
    private const float CONTROLS_LINE_WIDTH = 1280f - CONTROLS_LINE_LEFT - (MatchControls.ABILITY_SLOTS * (ABILITY_BUTTON_WIDTH + ABILITY_BUTTON_GAP)) - DECK_MARGIN;

    private static readonly Vector2 TopCentre = new(0.5f, 0f);
    private static readonly Vector2 TopRight = new(1f, 0f);
    private static readonly Vector2 BottomLeft = new(0f, 1f);
    private static readonly Vector2 BottomRight = new(1f, 1f);

    /// <summary>Size of an ability button and the gap between two, in reference pixels.</summary>
    public const float ABILITY_BUTTON_WIDTH = 112f;
    public const float ABILITY_BUTTON_HEIGHT = 100f;
    public const float ABILITY_BUTTON_GAP = 8f;

    private static AbilityButton AddAbilityButton(Node controls, int slot, AbilityManager manager)
    {
        (Quenk.Engine.Key _, Quenk.Engine.Key _, Quenk.Engine.GamepadButton _, string label) = MatchControls.AbilityKeys[slot];
        float w = ABILITY_BUTTON_WIDTH;
        float h = ABILITY_BUTTON_HEIGHT;
        // Slot 0 leftmost, so the buttons read left to right in the order the controls line names their keys.
        float x = -DECK_MARGIN - w - ((MatchControls.ABILITY_SLOTS - 1 - slot) * (w + ABILITY_BUTTON_GAP));
        Button button = AddButton(controls, MatchControls.AbilityButtonName(slot), string.Empty, 0, 0, 0, 0);
        button.PlaceFrom(BottomRight, x, -(DECK_HEIGHT / 2f) - (h / 2f), w, h);
        button.CornerRadius = 16;
        button.Color = new Color32(24, 30, 48, 235);
        const float iconSize = 48f;
        IconView icon = button.Node.CreateChild("Icon").AddComponent<IconView>();
        icon.Place((w - iconSize) / 2f, 9, iconSize, iconSize);
        CooldownDial dial = button.Node.CreateChild("Cooldown").AddComponent<CooldownDial>();
        dial.Place((w - iconSize) / 2f, 9, iconSize, iconSize);

        // The seconds left sit in the top-left corner and the key in the top-right one, clear of the icon and the name.
        Label countdown = AddLabel(button.Node, "Countdown", 2, 6, 30, 22, 13, TextAlign.Center);
        countdown.Color = new Color32(255, 214, 90);
        Label name = AddLabel(button.Node, "Name", 4, 64, w - 8, 26, AbilityButton.NAME_SIZE, TextAlign.Center);
        Panel chip = button.Node.CreateChild("KeyChip").AddComponent<Panel>();
        chip.Place(w - 28, 6, 22, 22);
        chip.Color = new Color32(10, 14, 24, 220);
        chip.BorderColor = new Color32(120, 132, 160);
        chip.CornerRadius = 6;
        chip.CatchesPointer = false;
        Label key = AddLabel(chip.Node, "Key", 0, 0, 22, 22, 13, TextAlign.Center);
        key.Text = label;
        AbilityButton ability = button.Node.AddComponent<AbilityButton>();
        ability.Priority = (byte)slot;
        ability.ControlName = MatchControls.AbilityButtonName(slot);
        ability.KeyLabel = label;
        ability.Bind(button, dial, countdown, manager, icon, name);
        if (slot == MatchControls.HOME_TELEPORT_SLOT)
        {
            ability.Assign(Orvane.Gameplay.GameplayConfig.Ability.Names.HomeTeleport);
        }

        return ability;
    }
}

/// <summary>The parts of a match scene.</summary>
public sealed class MatchParts
{
    public GameManager Manager = null!;
    public WorldObjectManager Spawner = null!;
    public AbilityManager Abilities = null!;
    public PlayerInputHandler Input = null!;
    public UIManager Ui = null!;
    public ScoreSynchronizer Score = null!;
    public StageTimer Timer = null!;
    public RoundStartCounter Counter = null!;
    public MatchCamera Camera = null!;
    public Camera2DFollow Follow = null!;
    public ArenaFraming Framing = null!;
    public InGameOtherSound Jingles = null!;
    public FanfareConfettiBlast Confetti = null!;
    public WorldCanvas Canvas = null!;
    public GoalCamera GoalCamera = null!;
    public GetDownButton GetDown = null!;
    public Compass GoalCompass = null!;
    public Pellam.Swipes.SwipeManager Swipes = null!;
}

/// <summary>Escape (or the pad's start) opens the leave confirmation, as the Leave button does; pressed again, it answers No.</summary>
public sealed class EscapeToLeave : Component
{
    protected override void Update()
    {
        GameManager? manager = GameManager.Instance;
        if (manager == null || !Host.GetButtonDown("Cancel"))
        {
            return;
        }

        if (manager.LeaveConfirm != null)
        {
            manager.CancelLeave();
        }
        else
        {
            manager.LeaveButton_Click();
        }
    }
}
