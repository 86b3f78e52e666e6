using Engine;

namespace Game.world;

/// <summary>Per-type animation settings on an object's root; only the type and the random start take effect.</summary>
public sealed class RootAnimData : Component
{
    public EAnimType type;
    /// <summary>The type under another name: templates use "type" for the component's own class.</summary>
    public EAnimType animType { get => type; set => type = value; }
    public int extraIndex;
    public bool randomStartPhase;
    public bool forceZeroStart;
}
