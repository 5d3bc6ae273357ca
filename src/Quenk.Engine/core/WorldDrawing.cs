/*
 * Walks the scene trees depth first into one reused list, sorts it by layer, then draws it between
 * BeginWorld and EndWorld. The sort is stable, so renderers sharing a layer draw in tree order: a
 * parent before its children, earlier siblings first. Without a live main camera, or with nothing
 * collected, no backend call is made.
 */
namespace Quenk.Engine;

/// <summary>Draws the world renderers (sprites and the like) of every active node through the main camera, lower layers first.</summary>
internal static class WorldDrawing
{
    /// <summary>
    /// Starts null on each thread, so Draw creates it on first use; a field initializer would run
    /// for one thread only.
    /// </summary>
    [ThreadStatic]
    private static List<WorldRenderer>? _sprites;

    public static void Draw(EngineHost host)
    {
        CameraView? camera = CameraView.Main;
        if (camera == null || camera.IsDestroyed)
        {
            return;
        }

        List<WorldRenderer> sprites = _sprites ??= new List<WorldRenderer>();
        sprites.Clear();
        IReadOnlyList<Node> roots = host.Scenes.OrderedRoots;
        for (int i = 0; i < roots.Count; i++)
        {
            Collect(roots[i], sprites);
        }

        if (sprites.Count == 0)
        {
            return;
        }

        StableOrder.Sort(sprites, static s => s.Layer);

        IRenderBackend backend = host.Backend;
        backend.BeginWorld(camera.StateFor(backend.ScreenWidth, backend.ScreenHeight));
        for (int i = 0; i < sprites.Count; i++)
        {
            sprites[i].Draw(backend);
        }

        backend.EndWorld();
        sprites.Clear();
    }

    private static void Collect(Node node, List<WorldRenderer> sprites)
    {
        // Returning before the children are visited hides the whole subtree.
        if (!node.ActiveSelf || node.IsDestroyed)
        {
            return;
        }

        IReadOnlyList<Component> components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is WorldRenderer sprite && sprite.Enabled && !sprite.IsDestroyed)
            {
                sprites.Add(sprite);
            }
        }

        IReadOnlyList<Node> children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Collect(children[i], sprites);
        }
    }
}
