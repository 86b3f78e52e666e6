using System.Collections;

namespace Game.sdk;

/// <summary>
/// A text check service. PostRequest is a routine: an empty text ends it without an answer; otherwise it
/// calls <c>resultHandle</c> with the text, masked where the service objects, or not at all when the
/// service does not answer.
/// </summary>
public interface ITextModerationService
{
    IEnumerator PostRequest(string toCheck, Action<string> resultHandle);
}
