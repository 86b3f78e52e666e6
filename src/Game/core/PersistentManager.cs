using Engine;

namespace Game.core;

/// <summary>
/// The rule of the app-wide manager components: the first instance to wake keeps its object across scene
/// loads; a later one destroys its own object.
/// </summary>
public static class PersistentManager
{
    /// <summary>Called from Awake; true when <paramref name="self"/> became the instance.</summary>
    public static bool Claim<T>(ref T? slot, T self) where T : Component
    {
        if (slot != null && !ReferenceEquals(slot, self))
        {
            EngineObject.Destroy(self.gameObject);
            return false;
        }
        slot = self;
        EngineObject.DontDestroyOnLoad(self.gameObject);
        return true;
    }

    /// <summary>Called from OnDestroy: forgets the instance when it is <paramref name="self"/>.</summary>
    public static void Release<T>(ref T? slot, T self) where T : Component
    {
        if (ReferenceEquals(slot, self)) slot = null;
    }
}
