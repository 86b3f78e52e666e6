using Engine;

namespace Game.sdk;

/// <summary>Holds the one advert manager of the process.</summary>
public static class AdUtils
{
    private static readonly RunValue<IAdManager?> s_manager = new((IAdManager?)null);

    /// <summary>The advert manager, created on the first call: the SDK's adverts.</summary>
    public static IAdManager GetManager() => s_manager.value ??= new ChinaAdManager();

    /// <summary>Replaces the manager (a store edition, a test).</summary>
    public static void SetManager(IAdManager? manager) => s_manager.value = manager;
}
