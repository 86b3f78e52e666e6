using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine;
using Game.core;
using Game.lobby;
using Game.sdk;

namespace Game.session;

/// <summary>What the login tells the server besides the account, written as JSON in this member order.</summary>
public sealed class LoginExtraParams
{
    public string firstLanguage = "";
    public string secondLanguage = "";
    public string version = "";
    public string eventId = "";
    public string ticketId = "";
    public string signature = "";
    public int mode;
    public int targetId = -1;
    public string loginCode = "";
    public string loginHash = "";
    public bool powerUser;
    public bool ownAnyPrivateServer;
    public bool desiresRebirth;
    public int lifeScore;

    private static readonly JsonWriterOptions s_writerOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>One compact object; the server reads the members in this order.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, s_writerOptions))
        {
            w.WriteStartObject();
            w.WriteString(nameof(firstLanguage), firstLanguage ?? "");
            w.WriteString(nameof(secondLanguage), secondLanguage ?? "");
            w.WriteString(nameof(version), version ?? "");
            w.WriteString(nameof(eventId), eventId ?? "");
            w.WriteString(nameof(ticketId), ticketId ?? "");
            w.WriteString(nameof(signature), signature ?? "");
            w.WriteNumber(nameof(mode), mode);
            w.WriteNumber(nameof(targetId), targetId);
            w.WriteString(nameof(loginCode), loginCode ?? "");
            w.WriteString(nameof(loginHash), loginHash ?? "");
            w.WriteBoolean(nameof(powerUser), powerUser);
            w.WriteBoolean(nameof(ownAnyPrivateServer), ownAnyPrivateServer);
            w.WriteBoolean(nameof(desiresRebirth), desiresRebirth);
            w.WriteNumber(nameof(lifeScore), lifeScore);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}

public sealed partial class CommandController
{
    /// <summary>
    /// Answers the server's sequence number with the login line: the user field, the HMAC-SHA1 (keyed by the
    /// account password) of the sequence number followed by the Base64 block, and the Base64 block of the
    /// extra parameters. Only the user field is logged.
    /// </summary>
    public void Login(int sequenceNumber, bool tutorialMode, EventTicket? ticket, bool observerMode, int observerTarget,
        string loginCode, string loginHash, bool powerUser, bool ownAnyPrivateServer)
    {
        var extra = new LoginExtraParams
        {
            firstLanguage = GlobalSettingsManager.instance.firstLanguage,
            secondLanguage = "",
            version = VersionManager.instance.fullVersion,
            eventId = ticket?.eventId ?? "",
            ticketId = ticket?.ticketId ?? "",
            signature = ticket?.signature ?? "",
            mode = observerMode ? 1 : 0,
            targetId = observerMode ? observerTarget : -1,
            loginCode = loginCode ?? "",
            loginHash = loginHash ?? "",
            powerUser = powerUser,
            ownAnyPrivateServer = ownAnyPrivateServer,
            desiresRebirth = GameServerManager.singleton?.isRebirthDesired ?? false,
            lifeScore = LifeScoreManager.singleton?.LifeScore ?? 0,
        };
        var userField = AccountManager.userUid + "|" + QenManager.QenUser.uid;
        if (m_sender == null)
        {
            Debug.LogWarning("Login without a connection; nothing is sent.");
            return;
        }
        if (!IsFieldSendable(userField))
        {
            Debug.LogError($"Login not sent: the user field \"{userField}\" holds '#', a blank or a control character.");
            return;
        }
        Send(BuildLoginLine(sequenceNumber, tutorialMode, userField, extra, AccountManager.userPwd));
        Debug.Log("login as " + userField);
    }

    /// <summary>The login line itself; the empty field between the tutorial flag and the block is part of the format.</summary>
    internal static string BuildLoginLine(int sequenceNumber, bool tutorialMode, string userField, LoginExtraParams extra, string password)
    {
        // ASCII with '?' for anything above 127, as the server reads it.
        var block = Convert.ToBase64String(Encoding.ASCII.GetBytes(extra.ToJson()));
        var signed = Encoding.UTF8.GetBytes(sequenceNumber.ToString(CultureInfo.InvariantCulture) + block);
        var hmac = Convert.ToHexString(HMACSHA1.HashData(Encoding.UTF8.GetBytes(password ?? ""), signed));
        return string.Join(' ', "LOGIN", userField, hmac, "dummy", tutorialMode ? "1" : "0", "", block);
    }
}
