using System.Numerics;
using Orvane.Config.MapTool;
using Quenk.Engine;

namespace Orvane.Client;

/// <summary>
/// The static arena drawn from the map file: ground, platforms and walls as shapes (their bounding boxes),
/// and the world boundary as the backdrop. Goals, teleports and stun walls arrive as spawned objects.
/// </summary>
public static class MapView
{
    public static readonly Color32 GroundColor = new(74, 98, 72);
    public static readonly Color32 GrassColor = new(112, 178, 88);
    public static readonly Color32 PlatformColor = new(136, 104, 76);
    public static readonly Color32 WallColor = new(58, 64, 84);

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
        MapRectangle b = map.WorldBoundary;
        Node back = root.CreateChild("Boundary");
        back.LocalPosition = new Vector2(b.X + (b.Width / 2f), b.Y + (b.Height / 2f));
        ViewTemplates.AddShape(back, ShapeKind.Box, Vector2.Zero, new Vector2(b.Width, b.Height), new Color32(44, 60, 96), -50);
        foreach (GroundConfig g in map.Ground ?? new List<GroundConfig>())
        {
            Node n = Polygon(root, "Ground", g.Vertices, Vector2.Zero, GroundColor, 0);
            (Vector2 min, Vector2 max) = Bounds(g.Vertices);
            ViewTemplates.AddShape(n, ShapeKind.Box, new Vector2(0f, ((max.Y - min.Y) / 2f) - 0.08f), new Vector2(max.X - min.X, 0.16f), GrassColor, 1);
        }

        foreach (PlatformConfig p in map.Platforms ?? new List<PlatformConfig>())
        {
            Node n = Polygon(root, "Platform", p.Vertices, p.Position, PlatformColor, 0);
            (Vector2 min, Vector2 max) = Bounds(p.Vertices);
            ViewTemplates.AddShape(n, ShapeKind.Box, new Vector2(0f, ((max.Y - min.Y) / 2f) - 0.07f), new Vector2(max.X - min.X, 0.14f), GrassColor, 1);
        }

        foreach (WallConfig w in map.Walls ?? new List<WallConfig>())
        {
            Polygon(root, "Wall", w.Vertices, Vector2.Zero, WallColor, 0);
        }
    }

    private static Node Polygon(Node root, string name, Vector2[] vertices, Vector2 position, Color32 color, int layer)
    {
        (Vector2 min, Vector2 max) = Bounds(vertices);
        Node n = root.CreateChild(name);
        n.LocalPosition = position + ((min + max) / 2f);
        ViewTemplates.AddShape(n, ShapeKind.Box, Vector2.Zero, max - min, color, layer);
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
