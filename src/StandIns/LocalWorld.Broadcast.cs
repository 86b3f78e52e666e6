namespace Testing;

/// <summary>
/// The operator's service beside the local world, whose "broadcast" answers the world's welcome, which the
/// display's ticker scrolls: the world's own unless it is given one (the app's stand-ins give theirs). The
/// client's operator setting is <see cref="operatorBaseUrl"/>.
/// </summary>
public sealed partial class LocalWorld
{
    public const string kBroadcastId = OperatorServiceStub.kBroadcastId;
    public const string kBroadcastText = OperatorServiceStub.kBroadcastText;

    private readonly OperatorServiceStub m_operator;
    private readonly bool m_ownsOperator;

    /// <summary>The base URL for the client's operator setting (<c>PaasUrl.DomainHead</c>).</summary>
    public string operatorBaseUrl => m_operator.baseUrl;

    private static OperatorServiceStub Welcoming(OperatorServiceStub op)
    {
        op.broadcast = OperatorServiceStub.Welcome();
        return op;
    }
}
