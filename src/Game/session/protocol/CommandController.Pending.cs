using Engine;
using Game.world;

namespace Game.session;

public sealed partial class CommandController
{
    /// <summary>A world action that may have to wait for a later frame.</summary>
    public interface IActionCommand
    {
        /// <summary>True when the command is finished (sent or given up), false to try again next frame.</summary>
        bool Execute(CommandController host);
    }

    /// <summary>The common steps: wait while the own player moves; without a connection give up.</summary>
    public abstract class WorldCommand : IActionCommand
    {
        public bool Execute(CommandController host)
        {
            var me = host.self;
            if (me != null && host.m_world != null && host.m_world.IsMoving(me)) return false;
            if (host.m_sender == null) return !keepWithoutConnection;
            var line = BuildLine(host);
            if (line != null) host.Send(line);
            return true;
        }

        /// <summary>Pet commands wait for a connection instead of being dropped.</summary>
        protected virtual bool keepWithoutConnection => false;

        /// <summary>The line to send, or none to give the command up.</summary>
        protected abstract string? BuildLine(CommandController host);
    }

    public sealed class UseCommand : WorldCommand
    {
        public ObjectController? target;
        public Vector2Int gridPos;
        protected override string BuildLine(CommandController host) => "USE " + host.Cell(gridPos);
    }

    public sealed class DropCommand : WorldCommand
    {
        public Vector2Int gridPos;
        public int clothingIndex;
        protected override string BuildLine(CommandController host) => $"DROP {host.Cell(gridPos)} {Num(clothingIndex)}";
    }

    /// <summary>Uses the held object on the own player, at the cell the player stands on when it goes out.</summary>
    public sealed class SelfCommand : WorldCommand
    {
        public int clothingIndex;
        protected override string? BuildLine(CommandController host) =>
            host.SelfCell() is { } cell ? $"SELF {host.Cell(cell)} {Num(clothingIndex)}" : null;
    }

    public sealed class UseOnOtherCommand : WorldCommand
    {
        public PlayerController? target;
        public Vector2Int gridPos;
        public int clothingIdex = -1;
        protected override string? BuildLine(CommandController host) =>
            host.LivingTargetId(target) is { } id ? $"UBABY {host.Cell(gridPos)} {Num(clothingIdex)} {Num(id)}" : null;
    }

    public sealed class HoldBabyCommand : WorldCommand
    {
        public PlayerController? target;
        public Vector2Int gridPos;
        protected override string? BuildLine(CommandController host) =>
            host.LivingTargetId(target) is { } id ? $"BABY {host.Cell(gridPos)} {Num(id)}" : null;
    }

    /// <summary>Takes the last content out of a container; the server knows the container by its cell.</summary>
    public sealed class RemoveCommand : WorldCommand
    {
        public ContainerController? target;
        public Vector2Int gridPos;
        protected override string BuildLine(CommandController host) => $"REMV {host.Cell(gridPos)} 0";
    }

    public sealed class SelfRemvCommand : WorldCommand
    {
        public int clothingIndex;
        protected override string? BuildLine(CommandController host) =>
            host.SelfCell() is { } cell ? $"SREMV {host.Cell(cell)} {Num(clothingIndex)} 0" : null;
    }

    public sealed class KillCommand : WorldCommand
    {
        public PlayerController? target;
        public Vector2Int gridPos;
        protected override string BuildLine(CommandController host) =>
            target != null && host.m_world != null
                ? $"KILL {host.Cell(gridPos)} {Num(host.m_world.GetPlayerId(target))}"
                : "KILL " + host.Cell(gridPos);
    }

    /// <summary>Feeds a pet at the cell it stood on when asked.</summary>
    public sealed class FeedPetCommand : WorldCommand
    {
        public Vector2Int Position;
        public int PetId;
        protected override bool keepWithoutConnection => true;
        protected override string BuildLine(CommandController host) => $"FEED_PET {host.Cell(Position)} {Num(PetId)}";
    }

    public sealed class UsePetCommand : WorldCommand
    {
        public Vector2Int Position;
        public int PetId;
        protected override bool keepWithoutConnection => true;
        protected override string BuildLine(CommandController host) => $"USE_PET {host.Cell(Position)} {Num(PetId)}";
    }

    public void PlayerUse(ObjectController? target, Vector2Int gridPos) => SetPending(new UseCommand { target = target, gridPos = gridPos });
    public void PlayerDrop(Vector2Int gridPos, int clothIndex) => SetPending(new DropCommand { gridPos = gridPos, clothingIndex = clothIndex });
    public void PlayerSelf(int clothIndex) => SetPending(new SelfCommand { clothingIndex = clothIndex });
    public void PlayerGive(PlayerController target, Vector2Int gridPos) => SetPending(new UseOnOtherCommand { target = target, gridPos = gridPos });
    public void PlayerBaby(PlayerController target, Vector2Int gridPos) => SetPending(new HoldBabyCommand { target = target, gridPos = gridPos });
    public void PlayerRemv(ContainerController? target, Vector2Int gridPos) => SetPending(new RemoveCommand { target = target, gridPos = gridPos });
    public void PlayerSRmv(int clothIndex) => SetPending(new SelfRemvCommand { clothingIndex = clothIndex });
    public void PlayerKill(PlayerController? target, Vector2Int gridPos) => SetPending(new KillCommand { target = target, gridPos = gridPos });
    public void PlayerFeedPet(ControlledObjectController pet)
    {
        if (PetAsked(pet) is { } p) SetPending(new FeedPetCommand { Position = p.position, PetId = p.id });
    }

    public void PlayerUsePet(ControlledObjectController pet)
    {
        if (PetAsked(pet) is { } p) SetPending(new UsePetCommand { Position = p.position, PetId = p.id });
    }

    /// <summary>Replaces whatever waited (the older command is never sent) and tries the new one at once.</summary>
    private void SetPending(IActionCommand command)
    {
        m_pending = command;
        TryExecutePending();
    }

    /// <summary>The pet's cell and id as they are now; none (with a warning) without a pet or a world.</summary>
    private (Vector2Int position, int id)? PetAsked(ControlledObjectController pet)
    {
        if (m_world != null && pet != null) return (m_world.GetCompanionGridPos(pet), m_world.GetCompanionId(pet));
        Debug.LogWarning("Pet command without a pet or a world; nothing is queued.");
        return null;
    }

    private Vector2Int? SelfCell()
    {
        var me = self;
        if (me != null && m_world != null) return m_world.GetGridPos(me);
        Debug.LogWarning("No own player; the command is not sent.");
        return null;
    }

    private int? LivingTargetId(PlayerController? target)
    {
        if (target == null || m_world == null)
        {
            Debug.LogWarning("Target player is gone.");
            return null;
        }
        return m_world.GetPlayerId(target);
    }
}
