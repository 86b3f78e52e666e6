using System.Globalization;

namespace Game.family;

/// <summary>A flag of another user's post as inappropriate; a 200 is all it answers.</summary>
public sealed class FlagPostRequest : BoardRequest
{
    public FlagPostRequest(int postId) => Send("POST", "/discourse/flagPost/v1/" + postId.ToString(CultureInfo.InvariantCulture), null, null, authorised: true, log: true);
}
