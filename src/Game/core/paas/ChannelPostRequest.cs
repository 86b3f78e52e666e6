using System.Globalization;

namespace Game.core;

/// <summary>Tells the operator the player's report channel; the reply carries nothing the client uses.</summary>
public sealed class ChannelPostRequest : PaasRequest
{
    /// <summary>A form of "uid" and "channel"; the reply is trusted only from the service's own host.</summary>
    public ChannelPostRequest(string uid, int channel)
        => Initialize(WebRequest.PostForm(PaasUrl.ChannelPost,
            new[] { new KeyValuePair<string, string>("uid", uid), new("channel", channel.ToString(CultureInfo.InvariantCulture)) },
            kTimeoutMs, stayOnHost: true));
}
