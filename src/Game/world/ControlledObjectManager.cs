using Engine;

namespace Game.world;

/// <summary>
/// The companions by server instance id. The registry outlives game scenes; the companions end with their
/// scene, and an entry whose companion has ended counts as absent.
/// </summary>
public sealed class ControlledObjectManager : Component
{
    private static readonly RunValue<Dictionary<int, ControlledObjectController>> s_controlled = new(() => new());
    private static readonly RunValue<ControlledObjectManager?> s_singleton = new((ControlledObjectManager?)null);

    private static Dictionary<int, ControlledObjectController> controlled => s_controlled.value;

    public static ControlledObjectManager? Singleton
    {
        get
        {
            var s = s_singleton.value;
            return s != null ? s : null;
        }
    }

    protected override void Awake()
    {
        if (Singleton == null) s_singleton.value = this;
    }

    protected override void Start()
    {
        if (Singleton == null) s_singleton.value = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_singleton.value, this)) s_singleton.value = null;
    }

    public ControlledObjectController CreateControlledObject(int instanceId, int displayId, string? name, WorldMap? map)
    {
        // A companion announced again replaces the old one, whose view must not stay drawn.
        DestroyControlledObject(instanceId);
        var go = new GameObject(instanceId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        go.transform.SetParent(transform, false);
        var controller = go.AddComponent<ControlledObjectController>();
        controller.Id = instanceId;
        controller.Name = name;
        controlled[instanceId] = controller;
        controller.Object = ObjectManager.singleton?.CreateNewObject(displayId, map, true);
        if (controller.Object == null) Debug.LogWarning("[" + instanceId + "] no view for display id " + displayId + ".");
        return controller;
    }

    public ControlledObjectController? FindByInstanceId(int instanceId)
        => controlled.TryGetValue(instanceId, out var c) && c != null ? c : null;

    public void DestroyControlledObject(int instanceId)
    {
        if (!controlled.Remove(instanceId, out var c) || c == null) return;
        var view = c!.Object;
        // The controller stays but drives nothing once its view went back to the pool.
        c.DetachObject();
        if (view != null) ObjectManager.RecycleWith(view);
    }

    public void ReplacePrefab(ControlledObjectController target, int displayId)
        => target.Object = ObjectManager.singleton?.CreateNewObject(displayId, target.Object?.worldMap, true);
}
