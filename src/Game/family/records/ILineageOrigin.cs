using Engine;
using Game.core;

namespace Game.family;

/// <summary>
/// The life a family view is centred on and the role it has for the user, with the event raised whenever
/// that changes. The family tree offers it; the family board, a screen beside the tree, follows it to show
/// the chronicle of that life's family line.
/// </summary>
public interface ILineageOrigin
{
    LifeLog? originLifeLog { get; }
    ELineageRole originRole { get; }
    /// <summary>(origin life or none, role).</summary>
    EngineEvent<LifeLog?, ELineageRole> originLifeLogUpdateEvent { get; }
}
