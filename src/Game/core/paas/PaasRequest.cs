using System.Text.Json;

namespace Game.core;

/// <summary>
/// A call of the operator's web service. Every call's reply is read into its envelope here, in one place; a
/// call reads its own result from a success in <see cref="OnRecvResult"/>. A reply that is no success does
/// not fail the request, as the service did answer: <see cref="reply"/> says why, the call's response stays
/// none, and its caller decides what that means. A network failure fails the request as any web call's does.
/// </summary>
public abstract class PaasRequest : BaseWebRequest
{
    /// <summary>How long an operator call waits for its reply.</summary>
    public const int kTimeoutMs = 10000;

    /// <summary>The envelope of the reply once the service answered; none after a network failure.</summary>
    public PaasResponse? reply;

    protected sealed override void OnRecvResponse(string response)
    {
        reply = PaasResponse.Read(response);
        if (reply.success) OnRecvResult(reply.result);
    }

    /// <summary>Reads the result of a success (none when the reply has none); a throw fails the request.</summary>
    protected virtual void OnRecvResult(JsonElement? result) { }
}
