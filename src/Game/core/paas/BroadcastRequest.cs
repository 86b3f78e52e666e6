namespace Game.core;

/// <summary>
/// Asks the operator for the current broadcast. Its result stays in <see cref="PaasRequest.reply"/>: the
/// broadcast record belongs to the ticker that shows it, which reads it from the envelope.
/// </summary>
public sealed class BroadcastRequest : PaasRequest
{
    /// <summary>The transport's default time-out: the next poll is skipped while this one waits.</summary>
    public BroadcastRequest() => Initialize(PaasUrl.Broadcast, 0);
}
