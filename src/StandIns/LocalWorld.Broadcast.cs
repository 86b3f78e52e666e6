namespace Testing;

/// <summary>
/// The operator's service beside the local world, whose "broadcast" answers the world's welcome, which the
/// display's ticker scrolls, and the second adult's account and chat lines for the report panel: the world's own unless it is given one (the app's stand-ins give theirs). The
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

    /// <summary>The account and the recent chat lines of the second adult, whom a player may report.</summary>
    public const string kSecondAdultUid = "u_local_15";
    public static readonly string[] kSecondAdultChat = { "你好，一起采浆果吧", "badword 走开" };
    public const int kSecondAdultChannel = 2;

    private static OperatorServiceStub Welcoming(OperatorServiceStub op)
    {
        op.broadcast = OperatorServiceStub.Welcome();
        op.chatLines[kSecondAdult] = kSecondAdultChat;
        op.uids[kSecondAdult] = kSecondAdultUid;
        op.channels[kSecondAdultUid] = kSecondAdultChannel;
        return op;
    }
}
