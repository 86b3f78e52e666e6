using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine;
using Engine.UI;
using Game.core;
using Game.world;

namespace Game.family;

// A post's element with its avatar, the placeholder, and the like, flag and delete requests.
public sealed partial class FamilyboardUIController
{
    public const string kFlaggedText = "Your post was flagged by the community.";
    public const string kHiddenText = "This post was flagged by the community and is temporarily hidden.";
    public const string kLeftOutLog = "a post is left out: ";

    /// <summary>
    /// An element for a post, after the ones there; none when the post's text cannot be extracted (logged,
    /// the others are shown).
    /// </summary>
    public FamilyboardPostElement? CreatePostElement(Post post)
    {
        if (PostTemplate == null || ContentAnchor == null) return null;
        PostFlagData? flags;
        try { flags = post.GetFlagData(); }
        catch (Exception e) when (e is RequestException or InvalidDataException or JsonException) { flags = null; }
        if (!TryReadText(post, out var text)) return null;
        if (flags is { numberOfFlags: > 2 }) text = CultureManager.Tr.ui(kFlaggedText);
        else if (text is kFlaggedText or kHiddenText) text = CultureManager.Tr.ui(text);
        var settings = GlobalSettingsManager.instance;
        if (settings.useBWFForSpeeches)
            text = CultureManager.censorBannedWord(BadWordFilter.FilterForLanguage(text, settings.firstLanguage));

        var element = Instantiate(PostTemplate, ContentAnchor.transform, false).GetComponent<FamilyboardPostElement>()!;
        m_postUIs.Add(element);
        // Another player's words: shown as written, never read as markup.
        if (element.text != null) element.text.text = TextLayout.Escape(text);
        element.postId = post.id;
        element.updateTime = post.updatedAt ?? "";
        if (element.likesCounter != null) element.likesCounter.text = TopicHelpers.GetPostLikes(post.actionsSummary).ToString(CultureInfo.InvariantCulture);
        if (element.LikeButton != null)
        {
            element.LikeButton.interactable = TopicHelpers.GetCanLike(post.actionsSummary);
            if (element.LikeButton.interactable) element.LikeButton.onClick.AddListener(() => SubmitLike(element.postId, element));
        }
        if (element.FlagButton != null)
        {
            element.FlagButton.gameObject.SetActive(!post.yours);
            element.FlagButton.interactable = TopicHelpers.GetCanFlag(post);
            element.FlagButton.onClick.AddListener(() => StartCoroutine(OnFlagButtonClicked(element.postId, element)));
        }
        if (element.DeleteButton != null)
        {
            element.DeleteButton.gameObject.SetActive(post.yours);
            element.DeleteButton.onClick.AddListener(() => StartCoroutine(OnDeleteButtonClicked(element.postId, element)));
        }
        ShowAvatar(element, post);
        return element;
    }

    /// <summary>The post's shown text; false, with a log line, when it cannot be extracted.</summary>
    private static bool TryReadText(Post post, out string text)
    {
        try
        {
            text = post.GetPost();
            return true;
        }
        catch (RequestException e)
        {
            Debug.LogWarning(kLogPrefix + kLeftOutLog + post.id.ToString(CultureInfo.InvariantCulture) + ", " + e.Message);
            text = "";
            return false;
        }
    }

    private void ShowAvatar(FamilyboardPostElement element, Post post)
    {
        var avatar = element.avatar;
        if (avatar == null) return;
        LifeLog? life;
        try { life = post.GetLifeLog(); }
        catch (Exception e) when (e is RequestException or InvalidDataException or JsonException or FormatException or OverflowException) { life = null; }
        if (life is null)
        {
            element.avatar = null;
            Destroy(avatar.gameObject);
            return;
        }
        var age = LifeArithmetic.CalculatePersonAge(life);
        if (avatar.playerName != null) avatar.playerName.text = TextLayout.Escape(life.name);
        if (avatar.death != null) avatar.death.text = CultureManager.Format(CultureManager.Tr.ui("{0} years old"), ((int)MathF.Floor(age)).ToString(CultureInfo.InvariantCulture));
        if (avatar.relation != null) avatar.relation.text = CultureManager.Format(CultureManager.Tr.ui("Generation {0:number}"), life.generation.ToString(CultureInfo.InvariantCulture));
        if (avatar.avatarAnchor != null)
        {
            avatar.avatarAnchor.anchoredPosition += new Vector2(GetAvatarXOffset(life), GetAvatarYOffset(life));
            if (avatar.personElementControllerTemplate != null)
            {
                avatar.elm = Instantiate(avatar.personElementControllerTemplate, avatar.avatarAnchor.transform, false).GetComponent<AvatarPersonController>();
                avatar.elm?.Display(life, this);
            }
            // New avatars start hidden: the visibility pass shows those in the list's viewport.
            avatar.avatarRoot?.SetActive(false);
        }
    }

    /// <summary>An element that only shows a text: no buttons, no avatar.</summary>
    public FamilyboardPostElement? CreatePlaceholderTextElement(string information)
    {
        if (PostTemplate == null || ContentAnchor == null) return null;
        var element = Instantiate(PostTemplate, ContentAnchor.transform, false).GetComponent<FamilyboardPostElement>()!;
        m_postUIs.Add(element);
        if (element.text != null) element.text.text = information;
        element.updateTime = "";
        if (element.likesCounter != null) element.likesCounter.text = "";
        foreach (var gone in new Component?[] { element.LikeButton, element.FlagButton, element.DeleteButton, element.avatar })
            if (gone != null) Destroy(gone.gameObject);
        (element.LikeButton, element.FlagButton, element.DeleteButton, element.avatar) = (null, null, null, null);
        return element;
    }

    /// <summary>Down from the post's top edge as the poster grew up: to -85 at 25, then from -91 towards -53 at 60.</summary>
    public static float GetAvatarYOffset(LifeLog log)
    {
        var age = LifeArithmetic.CalculatePersonAge(log);
        return age < 31 ? Lerp(0, -85, Math.Clamp(age, 0, 25) / 25) : Lerp(-91, -53, Math.Clamp(age, 31, 60) / 60);
    }

    /// <summary>To the left for the elderly: from 0 towards -17 at 60.</summary>
    public static float GetAvatarXOffset(LifeLog log)
    {
        var age = LifeArithmetic.CalculatePersonAge(log);
        return age > 34 ? Lerp(0, -17, Math.Clamp(age, 34, 60) / 60) : 0;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0, 1);

    // ---- like, flag, delete ----

    public void SubmitLike(int postId, FamilyboardPostElement element) => Request(new LikePostRequest(postId), "like", request =>
    {
        var like = request.response;
        if (like is null || element == null) return;
        if (element.likesCounter != null) element.likesCounter.text = like.likes.ToString(CultureInfo.InvariantCulture);
        if (element.LikeButton != null) element.LikeButton.interactable = false;
    });

    public IEnumerator OnFlagButtonClicked(int postId, FamilyboardPostElement element)
        => Confirm("Flag the post as inappropriate?", () => SubmitFlag(postId, element));

    public void SubmitFlag(int postId, FamilyboardPostElement element) => Request(new FlagPostRequest(postId), "flag", _ =>
    {
        if (element != null && element.FlagButton != null) element.FlagButton.interactable = false;
    });

    public IEnumerator OnDeleteButtonClicked(int postId, FamilyboardPostElement element)
        => Confirm("Delete your post?", () => SubmitDelete(postId, element));

    public void SubmitDelete(int postId, FamilyboardPostElement element) => Request(new DeletePostRequest(postId), "delete", _ =>
    {
        var at = m_postUIs.FindIndex(e => e != null && e.postId == postId);
        if (at >= 0) m_postUIs.RemoveAt(at);
        DestroyElement(element);
        m_dataController.ForgetPost(postId);
    });

    /// <summary>
    /// A like, flag or delete: the indicator on until it ends; <paramref name="onOk"/> only for a 200 reply to
    /// a board still there; anything else changes nothing and is logged.
    /// </summary>
    private void Request<T>(T request, string what, Action<T> onOk) where T : BoardRequest
    {
        refreshingUI = true;
        request.AsPromise()
            .Then(reply =>
            {
                if (this == null) return;
                if (reply.statusCode == 200) onOk(reply);
                else Debug.LogWarning(kLogPrefix + what + " refused: status " + reply.statusCode.ToString(CultureInfo.InvariantCulture));
            })
            .Catch(e => Debug.LogWarning(kLogPrefix + what + " failed: " + e.Message))
            .Done(() =>
            {
                if (this != null) refreshingUI = false;
            });
    }

    /// <summary>A question with OK and Cancel that only its buttons close; waits until one is pressed, and after OK goes on.</summary>
    private static IEnumerator Confirm(string term, Action onOk)
    {
        bool? ok = null;
        AlertDialog.Show("", CultureManager.Tr.ui(term), CultureManager.Tr.ui("OK"), () => ok = true, CultureManager.Tr.ui("Cancel"), () => ok = false, false);
        yield return new WaitUntil(() => ok.HasValue);
        if (ok == true) onOk();
    }

    // ---- the figures ----

    /// <summary>A figure of the object id in the board's one-cell map, under the object space, still and not touchable; none without a template.</summary>
    public ObjectController? CreatePreviewObject(int objectId, out Vector2 wdSize, out Vector2 offset)
        => ObjectController.CreatePreviewFigure(objectId, map, objectRoot, GlobalSettingsManager.instance.nudityInLobby, out wdSize, out offset);

    public void ReleasePreviewObject(ref ObjectController? obj)
    {
        if (obj != null) ObjectManager.singleton?.RecycleObject(obj);
        obj = null;
    }
}
