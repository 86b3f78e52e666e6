/*
 * Runs the speak and name buttons: each starts a coroutine that opens the on-screen keyboard,
 * waits for its text, passes the text through two word checks and hands it to InteractionManager.
 * What a name is for is held in namingAction, whose setter also shows or hides the name button.
 * CheckOwnName, UpdateSelfNamingAction and OnSelfHeldPlayerChanged move that state on, and
 * HandlePlayerNaming acts on it and may start itself again for the next name. Both coroutines
 * share m_currKeyboard, so one keyboard is open at a time, and clearing the field makes the
 * waiting coroutine end with no text.
 */
using System.Collections;
using Engine;
using Engine.UI;
using Game.core;
using Game.world;
using Game.sdk;

namespace Game.@interface;

public sealed partial class GameUIController
{
    /// <summary>What the name button names now.</summary>
    public enum ENamingAction
    {
        None = 0,
        SelfFamilyName = 1,
        SelfGivenName = 2,
        SonGivenName = 3,
        DaughterGivenName = 4,
        CompanionName = 5,
    }

    public const int kNameLengthLimit = 15;
    public const string kKeyboardBusyToast = "输入框异常";
    /// <summary>
    /// The first check runs at once and nine more follow half a second apart, so a player whose
    /// data comes late has 4.5 seconds to qualify.
    /// </summary>
    private const int kOwnNameChecks = 10;
    private const float kOwnNameCheckSeconds = 0.5f;

    /// <summary>
    /// The keyboard now open, for speech or for a name; null lets the next one open and makes a
    /// routine still waiting on it finish with no text.
    /// </summary>
    private OnScreenKeyboard? m_currKeyboard;
    private Animator? m_nameButtonAnim;
    private ENamingAction m_namingAction;
    /// <summary>
    /// The family name as typed or as the server gave it, kept from the family name step to the
    /// given name step so that both can be checked and sent together.
    /// </summary>
    private string m_cachedFamilyName = "";
    private bool m_directChild;

    public OnScreenKeyboard? currentKeyboard => m_currKeyboard;

    /// <summary>
    /// Setting it also shows or hides the name button and starts or stops its pulse, so assign the
    /// property and not the field, or button and state drift apart.
    /// </summary>
    public ENamingAction namingAction
    {
        get => m_namingAction;
        set
        {
            m_namingAction = value;
            var on = value != ENamingAction.None;
            nameButton?.gameObject.SetActive(on);
            m_nameButtonAnim?.SetBool("bump", on);
        }
    }

    private bool hasUnnamedCompanion => m_companion != null && string.IsNullOrEmpty(m_companion.Name);

    /// <summary>
    /// Looked up afresh at each use and null while there is no own player, so callers need a
    /// fallback.
    /// </summary>
    private static PlayerController? self => PlayerManager.singleton?.selfPlayer;

    /// <summary>
    /// Releases CheckOwnName, which idles a frame at a time until the flag is cleared; the player
    /// passed in is not used.
    /// </summary>
    public void UnblockNameSelfButton(PlayerController? player) => m_blockNamingSelf = false;

    public void KeyboardButtonClicked()
    {
        if (m_currKeyboard != null)
        {
            Toast.Show(kKeyboardBusyToast);
            return;
        }
        // Stays off until HandlePlayerTyping has its text and turns it back on.
        if (keyboardButton != null) keyboardButton.interactable = false;
        StartCoroutine(HandlePlayerTyping());
    }

    public void NameButtonClicked()
    {
        if (m_currKeyboard != null || namingAction == ENamingAction.None) return;
        if (nameButton != null) nameButton.interactable = false;
        StartCoroutine(HandlePlayerNaming());
    }

    /// <summary>Switching back to the app closes a keyboard left open, so its routine ends with no text.</summary>
    private void OnApplicationFocus(bool focus)
    {
        Debug.Log(string.Format("屏幕焦点判断：{0}", focus));
        // Clearing the field is what ends the waiting: HandlePlayerTyping and HandlePlayerNaming
        // read a null keyboard as empty text.
        if (focus && m_currKeyboard is { active: true } k)
        {
            k.Close();
            m_currKeyboard = null;
        }
    }

    /// <summary>
    /// Offers the own naming once it is unblocked and the player qualifies; if no check succeeds,
    /// or the player is gone, it ends without touching namingAction.
    /// </summary>
    private IEnumerator CheckOwnName(PlayerController self)
    {
        while (m_blockNamingSelf) yield return null;
        for (var i = 0; i < kOwnNameChecks; i++)
        {
            if (i > 0) yield return new WaitForSeconds(kOwnNameCheckSeconds);
            if (self == null) yield break;
            // The first of a line names the family, then herself. A life born grown into a line has the line's
            // family name from the server and no mother to name her: she names only her given name, which the
            // family name already known moves the naming on to.
            if (self.isZar || (self.age > PlayerController.kGrownAge && self.ancestorIds is { Count: > 0 } && !string.IsNullOrEmpty(self.familyName)))
            {
                namingAction = ENamingAction.SelfFamilyName;
                // Run at once, so that a name already known is not asked for again.
                UpdateSelfNamingAction(self, self.displayName);
                yield break;
            }
        }
    }

    /// <summary>Names the server already gave move the own naming on: a family and a given name together end it.</summary>
    public void UpdateSelfNamingAction(PlayerController self, string displayName)
    {
        // Takes two passes at most. With family name "Lee" and given name "Ann", SelfFamilyName
        // becomes SelfGivenName and the second pass makes it None; with no given name it stops at
        // SelfGivenName. The naming of a child or companion is left untouched.
        while (self.hasName)
        {
            if (namingAction == ENamingAction.SelfFamilyName)
            {
                if (string.IsNullOrEmpty(self.familyName)) return;
                m_cachedFamilyName = self.familyName;
                namingAction = ENamingAction.SelfGivenName;
                continue;
            }
            if (namingAction == ENamingAction.SelfGivenName && !string.IsNullOrEmpty(self.givenName))
                namingAction = ENamingAction.None;
            return;
        }
    }

    public void OnSelfHeldPlayerChanged(PlayerController? other)
    {
        if (other == null)
        {
            // Putting the child down withdraws only the offer to name a child; a naming of oneself
            // or of a companion goes on.
            if (namingAction is ENamingAction.SonGivenName or ENamingAction.DaughterGivenName) namingAction = ENamingAction.None;
            return;
        }
        // A naming already on offer is not replaced by picking up a child.
        if (other.hasName || namingAction != ENamingAction.None) return;
        namingAction = other.isMaleCharacter ? ENamingAction.SonGivenName : ENamingAction.DaughterGivenName;
        // Only the wording of the keyboard's placeholder depends on this: "Name your son" for an
        // own child, "Name this boy" for another's.
        m_directChild = self?.IsDirectParentOf(other) ?? false;
    }

    /// <summary>The first <paramref name="limit"/> characters, one fewer when the cut would split a surrogate pair.</summary>
    internal static string Cut(string text, int limit)
    {
        if (text.Length <= limit) return text;
        if (limit <= 0) return "";
        // With a limit of 3, "ab" followed by an emoji (two chars) has a high surrogate at index
        // 2, so only "ab" is kept and no half character is sent.
        return text[..(char.IsHighSurrogate(text[limit - 1]) ? limit - 1 : limit)];
    }

    /// <summary>
    /// Falls back to the limit for the own player's age, or for age 0 when there is no player.
    /// </summary>
    private static int speechLimit => InteractionManager.singleton?.currentTextLengthLimit ?? PlayerController.GetSpeechTextLengthLimit(self?.age ?? 0);

    private IEnumerator HandlePlayerTyping()
    {
        var limit = speechLimit;
        // The keyboard takes no more than its placeholder says: nothing typed is dropped later without a word.
        m_currKeyboard = OnScreenKeyboard.Open("", CultureManager.Format(CultureManager.Tr.ui("Up to {0:number} characters this time"),
            limit.ToString(System.Globalization.CultureInfo.InvariantCulture)), limit);
        string? typed = null;
        while (typed == null)
        {
            var k = m_currKeyboard;
            if (k == null || k.status is EKeyboardStatus.Canceled or EKeyboardStatus.LostFocus) typed = "";
            else if (k.status == EKeyboardStatus.Done) typed = Cut(k.text, limit);
            else yield return null;
        }
        m_currKeyboard = null;
        if (keyboardButton != null) keyboardButton.interactable = true;
        if (typed.Length == 0) yield break;
        // The limit is read again because it may have changed while the keyboard was open.
        typed = Cut(typed, speechLimit);

        // What the match check masked stays masked: an audit that gives no answer leaves the match's result.
        var toSend = typed;
        // Set only by an answer from the first service; the second service then gets the first
        // one's result, not the typed text.
        var matched = false;
        yield return Moderate(SensitiveWordsSystemForVesk.PostRequest, typed, a => (toSend, matched) = (a, true));
        if (matched) yield return Moderate(SensitiveWordsSystemForYiDun.PostRequest, toSend, a => toSend = a);
        InteractionManager.singleton?.TypeText(toSend);
    }

    /// <summary>Runs one service; one that never answers is logged and changes nothing.</summary>
    private static IEnumerator Moderate(Func<string, Action<string>, IEnumerator> service, string text, Action<string> answer)
    {
        var answered = false;
        yield return service(text, a => { answered = true; answer(a); });
        if (!answered) Debug.LogWarning("The text check gave no answer; the text goes on unchecked.");
    }

    /// <summary>
    /// The last arm serves CompanionName; None does not get here, as HandlePlayerNaming leaves
    /// first.
    /// </summary>
    private string NamingPlaceholder(ENamingAction action) => CultureManager.Tr.ui(action switch
    {
        ENamingAction.SelfFamilyName => "Enter your family name",
        ENamingAction.SelfGivenName => "Enter your given name",
        ENamingAction.SonGivenName => m_directChild ? "Name your son" : "Name this boy",
        ENamingAction.DaughterGivenName => m_directChild ? "Name your daughter" : "Name this girl",
        _ => "Name your pet",
    });

    private IEnumerator HandlePlayerNaming()
    {
        // A speech keyboard may still be open (a companion arrived meanwhile): its text must not become a name.
        while (m_currKeyboard != null) yield return null;
        // The offer may have been withdrawn during the wait, for example when the child was put
        // down.
        if (namingAction == ENamingAction.None) yield break;
        m_currKeyboard = OnScreenKeyboard.Open("", NamingPlaceholder(namingAction));
        string? text = null;
        while (text == null)
        {
            var k = m_currKeyboard;
            if (k == null) { text = ""; break; }
            // This keyboard is opened without a limit, so the text is trimmed each frame, before
            // the status is read; a finished name is therefore within the limit too.
            if (k.text.Length > kNameLengthLimit) k.text = Cut(k.text, kNameLengthLimit);
            if (k.status is EKeyboardStatus.Canceled or EKeyboardStatus.LostFocus) text = "";
            else if (k.status == EKeyboardStatus.Done) text = k.text;
            else yield return null;
        }
        // Kept because the shared field is cleared now, while the next naming step still has to
        // wait for this keyboard to go away.
        var last = m_currKeyboard;
        m_currKeyboard = null;
        if (nameButton != null) nameButton.interactable = true;
        if (text.Length == 0) yield break;

        var me = self;
        // A given name is checked joined to its family name, so a word formed across the two is
        // seen: "Li" and "Wei" are checked as "LiWei". Only the typed part is used as the name
        // afterwards.
        var toCheck = namingAction switch
        {
            ENamingAction.SelfGivenName => m_cachedFamilyName + text,
            ENamingAction.SelfFamilyName when !string.IsNullOrEmpty(me?.givenName) => text + me!.givenName,
            ENamingAction.SonGivenName or ENamingAction.DaughterGivenName => (me?.familyName ?? "") + text,
            _ => text,
        };
        var accepted = true;
        // Speech goes out as the services return it, but a name must come back unchanged: any
        // difference refuses it, and the second service is then not asked.
        yield return Moderate(SensitiveWordsSystemForVesk.PostRequest, toCheck, a => accepted &= a == toCheck);
        if (accepted) yield return Moderate(SensitiveWordsSystemForYiDun.PostRequest, toCheck, a => accepted &= a == toCheck);
        if (!accepted)
        {
            AlertDialog.Show(CultureManager.Tr.ui("Censored Word Detected"), CultureManager.Tr.ui("Please use a different name"), CultureManager.Tr.ui("OK"));
            yield break;
        }

        var im = InteractionManager.singleton;
        var language = PlayerManager.singleton?.selfFamilyLanguage;
        switch (namingAction)
        {
            case ENamingAction.SelfFamilyName:
                m_cachedFamilyName = text;
                if (string.IsNullOrEmpty(self?.givenName))
                {
                    namingAction = ENamingAction.SelfGivenName;
                    // The next keyboard opens only after the last one is inactive; the routine
                    // then starts again with the new action.
                    yield return WaitInactive(last);
                    StartCoroutine(HandlePlayerNaming());
                }
                else
                {
                    SendSelfNameToServer(m_cachedFamilyName, self!.givenName);
                    namingAction = ENamingAction.None;
                }
                break;
            case ENamingAction.SelfGivenName:
                SendSelfNameToServer(m_cachedFamilyName, text);
                // With no companion to name, the action stays as it is here;
                // UpdateSelfNamingAction ends it once the player carries both names.
                if (hasUnnamedCompanion)
                {
                    namingAction = ENamingAction.CompanionName;
                    yield return WaitInactive(last);
                    StartCoroutine(HandlePlayerNaming());
                }
                break;
            case ENamingAction.SonGivenName:
            case ENamingAction.DaughterGivenName:
                im?.NameChild(text, CultureManager.Format(CultureManager.Tr.ui("You are {0:player's name}", language), text));
                namingAction = ENamingAction.None;
                break;
            case ENamingAction.CompanionName:
                var speech = CultureManager.Format(CultureManager.Tr.ui("You are {0:pet's name}!", language), text);
                namingAction = ENamingAction.None;
                // Tested here because the companion may have gone while the keyboard was open or
                // the checks ran.
                if (m_companion != null) im?.NameObject(m_companion, text, speech);
                break;
        }
    }

    private static IEnumerator WaitInactive(OnScreenKeyboard? keyboard)
    {
        while (keyboard is { active: true }) yield return null;
    }

    /// <summary>
    /// Takes the family name first, while NameSelf takes the given name first. The spoken line uses
    /// the display name, composed for the family's language.
    /// </summary>
    public void SendSelfNameToServer(string familyName, string givenName)
    {
        var language = PlayerManager.singleton?.selfFamilyLanguage;
        var displayName = CultureManager.GetDisplayName(givenName, familyName, language);
        var speech = CultureManager.Format(CultureManager.Tr.ui("I am {0:player's name}", language), displayName);
        InteractionManager.singleton?.NameSelf(givenName, familyName, speech);
    }
}
