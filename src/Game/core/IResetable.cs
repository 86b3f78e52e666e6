namespace Game.core;

/// <summary>
/// A component of a pooled instance that goes back to its just-made state each time the instance leaves
/// its pool. All components of the instance get <see cref="ResetInstance"/> first, then all get
/// <see cref="PostReset"/>, both in hierarchy order.
/// </summary>
public interface IResetable
{
    /// <summary>Brings the component back to its just-made state.</summary>
    void ResetInstance();

    /// <summary>Work that needs every component of the instance already reset.</summary>
    void PostReset();
}
