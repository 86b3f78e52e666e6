using System.Globalization;

namespace Game.family;

/// <summary>The deletion of one's own post; a 200 is all it answers.</summary>
public sealed class DeletePostRequest : BoardRequest
{
    public DeletePostRequest(int postId) => Send("POST", "/discourse/deletePost/v1/" + postId.ToString(CultureInfo.InvariantCulture), null, null, authorised: true, log: true);
}
