using System.Numerics;
using Orvane.Config.MapTool;
using Quenk.Engine;

namespace Orvane.Client;

/// <summary>
/// The static arena drawn from the map file, in clear value steps over the dark field: solid ground (earth with a
/// grass top) and walls (light stone) with a dark edge line; one-way platforms as a wooden plank over a see-through
/// frame, so it reads that a character jumps up through them; the goal mouths' ball filters as a faint curtain.
/// Goals, teleports and stun walls arrive as spawned objects.
/// </summary>
public static class MapView
{
    public static readonly Color32 FieldColor = new(30, 40, 66);
    public static readonly Color32 GroundColor = new(104, 84, 64);
    public static readonly Color32 GrassColor = new(118, 196, 92);
    public static readonly Color32 PlankColor = new(214, 168, 104);
    public static readonly Color32 PlatformFrameColor = new(214, 168, 104, 46);
    public static readonly Color32 WallColor = new(132, 142, 166);
    public static readonly Color32 EdgeColor = new(14, 16, 24);
    public static readonly Color32 FilterColor = new(200, 220, 255, 34);

    /// <summary>Layer of the arena's solid parts and of their top lines.</summary>
    public const int SOLID_LAYER = 0;

    /// <summary>Thickness of a platform's plank, in world units.</summary>
    public const float PLANK = 0.32f;

    /// <summary>Depth of the grass on top of the ground, in world units.</summary>
    public const float GRASS = 0.18f;

    /// <summary>An edge whose outward normal rises at least this much (60 degrees from upright) is a top with grass.</summary>
    private const float FACES_UP = 0.5f;

    private static readonly List<(float MinX, float MaxX, float Top)> PlatformTops = new();

    /// <summary>True when <paramref name="feet"/> stand on the top of a one-way platform of the arena built last.</summary>
    public static bool IsOnPlatform(Vector2 feet)
    {
        for (int i = 0; i < PlatformTops.Count; i++)
        {
            (float minX, float maxX, float top) = PlatformTops[i];
            if (feet.X >= minX - 0.2f && feet.X <= maxX + 0.2f && Math.Abs(feet.Y - top) < 0.45f)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The map of <paramref name="id"/>, loading the map file when nothing is loaded yet.</summary>
    public static MapConfig? Load(MapConfig.Identifier id)
    {
        MapConfigStorage storage = MapConfigStorage.Instance;
        if (storage.Count == 0 && !storage.InitConfigsFromFile())
        {
            Log.Warning("Map file could not be loaded: " + MapConfigStorage.DefaultFilePath);
        }

        return storage.GetConfig(id) ?? storage.GetDefaultConfig();
    }

    /// <summary>The map whose client scene is <paramref name="sceneName"/>, or null.</summary>
    public static MapConfig? FindByScene(string sceneName)
    {
        if (sceneName.Length == 0 || Load(MapConfig.Identifier.VestanLikeMap) == null)
        {
            return null;
        }

        foreach (MapConfig.Identifier id in Enum.GetValues<MapConfig.Identifier>())
        {
            MapConfig? map = MapConfigStorage.Instance.GetConfig(id);
            if (map != null && map.SceneName == sceneName)
            {
                return map;
            }
        }

        return null;
    }

    /// <summary>Builds the arena of <paramref name="map"/> under <paramref name="root"/>.</summary>
    public static void Build(Node root, MapConfig map)
    {
        PlatformTops.Clear();
        MapRectangle b = map.WorldBoundary;
        Node back = root.CreateChild("Boundary");
        back.LocalPosition = new Vector2(b.X + (b.Width / 2f), b.Y + (b.Height / 2f));
        ViewTemplates.AddShape(back, ShapeKind.Box, Vector2.Zero, new Vector2(b.Width, b.Height), FieldColor, -50);
        foreach (GroundConfig g in map.Ground ?? new List<GroundConfig>())
        {
            (Vector2 min, Vector2 max) = Bounds(g.Vertices);
            if (!IsUprightBox(g.Vertices, min, max))
            {
                SlopedGround(root, g.Vertices, min, max);
                continue;
            }

            Node n = Solid(root, "Ground", min, max, GroundColor);
            Shape grass = ViewTemplates.AddShape(n, ShapeKind.Box, new Vector2(0f, ((max.Y - min.Y) / 2f) - (GRASS / 2f)), new Vector2(max.X - min.X, GRASS), GrassColor, SOLID_LAYER + 1);
            grass.EdgeColor = EdgeColor;
        }

        foreach (WallConfig w in map.Walls ?? new List<WallConfig>())
        {
            (Vector2 min, Vector2 max) = Bounds(w.Vertices);
            Solid(root, "Wall", min, max, WallColor);
        }

        foreach (PlatformConfig p in map.Platforms ?? new List<PlatformConfig>())
        {
            (Vector2 min, Vector2 max) = Bounds(p.Vertices);
            Platform(root, p.Position + min, p.Position + max);
            PlatformTops.Add((p.Position.X + min.X, p.Position.X + max.X, p.Position.Y + max.Y));
        }

        foreach (BallFilterObstacleConfig f in map.BallFilterObstacles ?? new List<BallFilterObstacleConfig>())
        {
            (Vector2 min, Vector2 max) = Bounds(f.Vertices);
            Node n = root.CreateChild("BallFilter");
            n.LocalPosition = f.Position + ((min + max) / 2f);
            ViewTemplates.AddShape(n, ShapeKind.Box, Vector2.Zero, max - min, FilterColor, SOLID_LAYER + 2);
        }
    }

    /// <summary>A solid block: its body with a dark edge line.</summary>
    private static Node Solid(Node root, string name, Vector2 min, Vector2 max, Color32 color)
    {
        Node n = root.CreateChild(name);
        n.LocalPosition = (min + max) / 2f;
        Shape body = ViewTemplates.AddShape(n, ShapeKind.Box, Vector2.Zero, max - min, color, SOLID_LAYER);
        body.EdgeColor = EdgeColor;
        body.EdgeWidth = 0.08f;
        return n;
    }

    /// <summary>
    /// Ground that is not an upright box (the ledges over the goals slope down toward the field): its own polygon with
    /// the dark edge line, and the grass along every edge that faces up.
    /// </summary>
    private static void SlopedGround(Node root, Vector2[] vertices, Vector2 min, Vector2 max)
    {
        Node n = root.CreateChild("Ground");
        Vector2 centre = (min + max) / 2f;
        n.LocalPosition = centre;
        Shape body = ViewTemplates.AddShape(n, ShapeKind.Polygon, Vector2.Zero, max - min, GroundColor, SOLID_LAYER);
        body.Points = vertices.Select(v => v - centre).ToArray();
        body.EdgeColor = EdgeColor;
        body.EdgeWidth = 0.08f;
        float area2 = 0f;
        for (int i = 0; i < vertices.Length; i++)
        {
            Vector2 a = vertices[i];
            Vector2 b = vertices[(i + 1) % vertices.Length];
            area2 += (a.X * b.Y) - (b.X * a.Y);
        }

        float winding = MathF.Sign(area2);
        var down = new Vector2(0f, GRASS);
        for (int i = 0; i < vertices.Length; i++)
        {
            Vector2 a = vertices[i] - centre;
            Vector2 b = vertices[(i + 1) % vertices.Length] - centre;
            Vector2 along = b - a;
            Vector2 outward = winding * new Vector2(along.Y, -along.X) / along.Length();
            if (outward.Y < FACES_UP)
            {
                continue;
            }

            Shape grass = ViewTemplates.AddShape(n, ShapeKind.Polygon, Vector2.Zero, new Vector2(MathF.Abs(along.X), MathF.Abs(along.Y) + GRASS), GrassColor, SOLID_LAYER + 1);
            grass.Points = new[] { a, b, b - down, a - down };
            grass.EdgeColor = EdgeColor;
        }
    }

    /// <summary>Four corners, each a corner of the bounds: drawn as a box.</summary>
    private static bool IsUprightBox(Vector2[] vertices, Vector2 min, Vector2 max)
    {
        if (vertices.Length != 4)
        {
            return false;
        }

        foreach (Vector2 v in vertices)
        {
            if ((v.X != min.X && v.X != max.X) || (v.Y != min.Y && v.Y != max.Y))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>A one-way platform: a plank on its top edge over a see-through frame with two legs.</summary>
    private static Node Platform(Node root, Vector2 min, Vector2 max)
    {
        Node n = root.CreateChild("Platform");
        n.LocalPosition = (min + max) / 2f;
        Vector2 size = max - min;
        Shape frame = ViewTemplates.AddShape(n, ShapeKind.Box, new Vector2(0f, -PLANK / 2f), new Vector2(size.X - 0.3f, size.Y - PLANK), PlatformFrameColor, SOLID_LAYER - 1);
        frame.EdgeColor = PlankColor.WithAlpha(70);
        frame.EdgeWidth = 0.05f;
        for (int side = -1; side <= 1; side += 2)
        {
            ViewTemplates.AddShape(n, ShapeKind.Box, new Vector2(side * ((size.X / 2f) - 0.45f), -PLANK / 2f), new Vector2(0.16f, size.Y - PLANK), PlankColor.WithAlpha(110), SOLID_LAYER - 1);
        }

        Shape plank = ViewTemplates.AddShape(n, ShapeKind.RoundedBox, new Vector2(0f, (size.Y - PLANK) / 2f), new Vector2(size.X, PLANK), PlankColor, SOLID_LAYER + 1);
        plank.CornerRadius = 0.12f;
        plank.EdgeColor = EdgeColor;
        return n;
    }

    private static (Vector2 Min, Vector2 Max) Bounds(Vector2[] vertices)
    {
        if (vertices.Length == 0)
        {
            return (Vector2.Zero, Vector2.Zero);
        }

        Vector2 min = vertices[0];
        Vector2 max = vertices[0];
        foreach (Vector2 v in vertices)
        {
            min = Vector2.Min(min, v);
            max = Vector2.Max(max, v);
        }

        return (min, max);
    }
}
