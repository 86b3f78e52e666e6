namespace Game.core;

/// <summary>Whose family a relation text speaks of.</summary>
public enum ELineageRole
{
    Self = 0,
    Killer = 1,
    Other = 2,
}
