namespace Game.world;

/// <summary>
/// One recipe: an actor (what the hand holds; 0 the bare hand, -1 time) used on a target (-1 bare ground,
/// 0 nothing) gives a new actor and a new target.
/// </summary>
public sealed class TransitionData
{
    public int oriActor;
    public int oriTarget;
    public int newActor;
    public int newTarget;
    /// <summary>Applies to the actor's last use only.</summary>
    public bool lastUseActor;
    /// <summary>Applies to the target's last use only.</summary>
    public bool lastUseTarget;
    /// <summary>The recipe book lists it.</summary>
    public bool isHintable;

    public override string ToString() => $"{oriActor} + {oriTarget} -> {newActor} + {newTarget}";
}
