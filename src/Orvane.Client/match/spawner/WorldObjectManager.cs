/*
 * Keeps the match's views in step with the room. Subscribe hooks SpawnObject and DestroyObject to
 * a link, and both handlers work on one dictionary keyed by object id. A spawn enters its view
 * there only once the view is set up, and a destroy finds the view by the same id and removes it.
 * Link should be set before spawns arrive, because a stateful view is told to listen only when it
 * is present.
 */
using System.Globalization;
using System.Numerics;
using Orvane.Gameplay;
using Orvane.Network.Room.Gameplay;
using Quenk.Engine;

namespace Orvane.Client.Gameplay.ObjectSpawner;

/// <summary>A view made or about to be destroyed by the spawner.</summary>
public readonly record struct SpawnedView(Node SceneObject, int Id, byte ObjectCode);

/// <summary>
/// Turns the room's spawn and destroy events into views: picks the template by object code (characters by
/// id and grade), makes the view under the objects container, initialises it from the spawn arguments and
/// keeps it by object id.
/// </summary>
public sealed class WorldObjectManager : Component
{
    private readonly Dictionary<int, Node> _spawnedObjects = new();
    private IDisposable? _spawnObserver;
    private IDisposable? _destroyObserver;

    public Node? ObjectsContainer { get; set; }

    public IReadOnlyDictionary<int, Node> SpawnedObjects => _spawnedObjects;

    public GameplaySettings Settings { get; set; } = GameplaySettings.Instance;

    public IRoomLink? Link { get; private set; }

    public event Action<SpawnedView>? SpawnEvent;

    public event Action<SpawnedView>? DestroyEvent;

    /// <summary>Starts following the room's spawn and destroy events.</summary>
    public void Subscribe(IRoomLink link)
    {
        Link = link;
        // An observer that already exists is kept, so calling again while subscribed does not
        // register the handlers twice.
        _spawnObserver ??= link.Observe<ObjectSpawnEvent>(SpawnObject);
        _destroyObserver ??= link.Observe<ObjectDestroyEvent>(DestroyObject);
    }

    public void UnsubscribeObservers()
    {
        _spawnObserver?.Dispose();
        _destroyObserver?.Dispose();
        // Subscribe fills only null fields, so clearing them is what allows a later subscription.
        _spawnObserver = null;
        _destroyObserver = null;
    }

    public void SpawnObject(ObjectSpawnEvent e)
    {
        int id = e.ObjectId.Value;
        byte code = e.ObjectCode.Value;
        // A repeated spawn for an id already held is ignored: the first view stays and SpawnEvent
        // is not raised again.
        if (_spawnedObjects.ContainsKey(id))
        {
            return;
        }

        string[] args = ReadArgs(e);
        ViewTemplate? template;
        if (code == (byte)GameplayConfig.Map.ObjectsCode.Character)
        {
            // The first two arguments are character id and grade; a missing or unparsable one
            // becomes 0. For example, "12" and "300" give id 12 and grade 0, since 300 does not
            // fit a byte.
            int characterId = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int c) ? c : 0;
            byte grade = args.Length > 1 && byte.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out byte g) ? g : (byte)0;
            Dictionary<int, ViewTemplate?> byId = Settings.GetCharacterTemplateByGrade(grade);
            if (!byId.TryGetValue(characterId, out template) || template == null)
            {
                Log.Error("Not found character setup in settings!");
                return;
            }
        }
        else
        {
            template = null;
            foreach ((GameplayConfig.Map.ObjectsCode objectCode, ViewTemplate? sceneObject) in Settings.ObjectCodeTemplate)
            {
                // Entries with a null template are passed over, so a code without a usable one
                // ends at the log and return below.
                if ((byte)objectCode == code && sceneObject != null)
                {
                    template = sceneObject;
                    break;
                }
            }
        }

        if (template == null)
        {
            Log.Info("Коду обьекта не задан префаб! Id обьекта: " + id + ". Код типа обьекта: " + code);
            return;
        }

        Node parent = ObjectsContainer ?? Node;
        Node view = template(parent, "Object" + id.ToString(CultureInfo.InvariantCulture));
        view.LocalPosition = e.Position.IsInitialized ? e.Position.Value : Vector2.Zero;
        BaseDynamicObject? dynamic = view.GetComponent<BaseDynamicObject>();
        if (dynamic != null)
        {
            dynamic.SetId(id);
            // A view without a ViewTransform gets one here, with scale one. Id and scale are set
            // before Init and Listen run.
            dynamic.SetInitialScale(ViewTransform.Of(view).LocalScale);
            if (dynamic is IInitWithArgs<string> init)
            {
                init.Init(args);
            }

            if (dynamic is StatefulView stateful && Link != null)
            {
                stateful.Listen(Link);
            }
        }

        _spawnedObjects[id] = view;
        // Raised after the view is stored, so handlers can already find it in SpawnedObjects.
        SpawnEvent?.Invoke(new SpawnedView(view, id, code));
        Log.Info("Обьект был заспавнен! Id обьекта: " + id + ". Код типа обьекта: " + code + ". В коллекции: " + view.Name);
    }

    public void DestroyObject(ObjectDestroyEvent e)
    {
        int id = e.ObjectId.Value;
        if (_spawnedObjects.Count == 0 || !_spawnedObjects.TryGetValue(id, out Node? view) || view.IsDestroyed)
        {
            return;
        }

        // Raised before the view is destroyed and removed, so handlers still receive a live node.
        DestroyEvent?.Invoke(new SpawnedView(view, id, e.ObjectCode.Value));
        view.Destroy();
        _spawnedObjects.Remove(id);
        Log.Info("Обьект был уничтожен! Id обьекта: " + id);
    }

    protected override void OnDestroy() => UnsubscribeObservers();

    private static string[] ReadArgs(ObjectSpawnEvent e)
    {
        var args = new string[e.Args.Count];
        for (int i = 0; i < args.Length; i++)
        {
            // Null values become empty strings, which keeps argument positions unchanged and the
            // array free of nulls.
            args[i] = e.Args.Params[i].Value ?? string.Empty;
        }

        return args;
    }
}
