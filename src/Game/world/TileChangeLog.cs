using System.Globalization;
using Game.core;

namespace Game.world;

public sealed partial class TileChangeLog
{
    /// <summary>The responsible player's id, never negative.</summary>
    public readonly int playerId;
    public readonly ActionType actionType;
    /// <summary>Translated name of the object acted on; empty when none.</summary>
    public readonly string target;
    /// <summary>Translated name of the resulting object; empty when none.</summary>
    public readonly string newTarget;
    /// <summary>The cell, client coordinates.</summary>
    public readonly int x;
    public readonly int y;

    public TileChangeLog(int playerId, ActionType actionType, string target, string newTarget, int x, int y)
    {
        // Ids of players the server marks as foreign arrive negated; the log keeps the plain id.
        this.playerId = playerId < -1 ? -playerId : playerId;
        this.actionType = actionType;
        this.target = target ?? "";
        this.newTarget = newTarget ?? "";
        this.x = x;
        this.y = y;
    }

    /// <summary>The object-information line of the change, after an optional prefix; empty for no change.</summary>
    public string getUIString(string? prefix)
    {
        string format;
        string a, b = "";
        switch (actionType)
        {
            case ActionType.REMOVE when target.Length == 0:
                format = "(Latest: ID{0:players id} took {1:object desc})"; a = newTarget; break;
            case ActionType.REMOVE:
                format = "(Latest: ID{0:players id} removed {1:object desc} from {2:object desc})"; a = newTarget; b = target; break;
            case ActionType.ADD when target.Length == 0:
                format = "(Latest: ID{0:players id} left {1:object desc})"; a = newTarget; break;
            case ActionType.ADD:
                format = "(Latest: ID{0:players id} added {1:object desc} to {2:object desc})"; a = newTarget; b = target; break;
            case ActionType.CHANGE:
                format = "(Latest: ID{0:players id} changed {1:object desc} to {2:object desc})"; a = target; b = newTarget; break;
            case ActionType.SWAP:
                format = "(Latest: ID{0:players id} replaced {1:object desc} with {2:object desc})"; a = target; b = newTarget; break;
            default:
                return "";
        }
        var body = CultureManager.Format(CultureManager.Tr.ui(format), playerId.ToString(CultureInfo.InvariantCulture), a, b);
        return string.IsNullOrEmpty(prefix) ? body : prefix + " " + body;
    }
}
