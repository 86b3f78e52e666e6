using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;

namespace Game.family;

// The reply bar, loading more posts (after a reply, and by pulling the list past its bottom), and which
// avatars are active.
public sealed partial class FamilyboardUIController
{
    public const string kReplyFailedText = "Something went wrong. Please try again.";
    /// <summary>How many loads the board tries, after a reply, before it shows what it has.</summary>
    public const int kMaxFetchAttempts = 10;
    public const string kPostNotFoundLog = "the new post did not come within the loads tried; showing what is loaded: ";
    /// <summary>How far past its bottom the list must be pulled to load more (the fraction reaches 1 there).</summary>
    public const float kPullUnits = 128;

    private bool m_replySending;

    // ---- reply ----

    /// <summary>Opens the reply bar; with the bar open, sends what is typed.</summary>
    public void OnReplyButtonClicked()
    {
        if (!isReplyBarOpen)
        {
            ExpandInputField(true);
            if (inputField == null) return;
            inputField.text = "";
            inputField.interactable = true;
            inputField.characterLimit = kReplyCharacterLimit;
            if (inputField.placeholder is Text placeholder)
                placeholder.text = CultureManager.Format(CultureManager.Tr.ui("Type up to {0} characters"), kReplyCharacterLimit.ToString(CultureInfo.InvariantCulture));
            // The player opened the line to write in it: the keys go there at once, with no click on it first.
            inputField.ActivateInputField();
            return;
        }
        if (m_lifelogUIBasedOn is { } life && inputField is { text.Length: > 0 }) SubmitReply(inputField.text, life);
    }

    /// <summary>Posts a reply with the user's life; the bar closes only after the service took it, then the board loads until the post is there.</summary>
    public void SubmitReply(string contents, LifeLog selfLife)
    {
        // One reply at a time: a second press while the first is on its way would post the text twice.
        if (m_replySending) return;
        m_replySending = true;
        refreshingUI = true;
        var slug = GetTopicIdForPost(selfLife);
        var copy = new LifeLog
        {
            playerId = selfLife.playerId,
            serverId = selfLife.serverId,
            parentId = selfLife.parentId,
            displayId = selfLife.displayId,
            zarId = selfLife.zarId,
            male = selfLife.male,
            birthTime = selfLife.birthTime,
            name = selfLife.name,
            killerId = selfLife.killerId,
            generation = selfLife.generation,
            age = LifeArithmetic.CalculatePersonAge(selfLife),
            // Not sent with a post: they travel empty.
            childIds = new List<int>(),
            lastWords = "",
        };
        new CommentOnTopicRequest(slug, contents, GetLifeIdForPost(copy), copy).AsPromise()
            .Then(request =>
            {
                m_replySending = false;
                if (this == null) return;
                if (request.statusError is { } refused) throw refused;
                var created = request.response;
                ExpandInputField(false);
                if (created?.post is not { } post) throw new InvalidDataException("Get null post back");
                DiscourseManager.UpdateTopicIdMapping(slug, post.topicId);
                if (!KeepFetchingUntilPostIsFound(post.id, ShowLatestFetchedPosts)) refreshingUI = false;
            })
            .Catch(e =>
            {
                m_replySending = false;
                if (this == null) return;
                Debug.LogWarning(kLogPrefix + "the reply was not posted: " + e.Message);
                refreshingUI = false;
                Toast.Show(CultureManager.Tr.ui(kReplyFailedText), true);
            })
            .Done();
    }

    // ---- loading more ----

    /// <summary>Re-fetches the current chunk while posts of it are missing, else fetches the next; false when there is neither.</summary>
    public bool TryGetOneChunkFromCurrentInfo(Action<Exception?>? callback)
    {
        if (m_dataController.HasMissingInCurrentChunk()) m_dataController.FetchChunk(callback, false);
        else if (m_dataController.HasNextChunk()) m_dataController.FetchChunk(callback, true);
        else return false;
        return true;
    }

    /// <summary>With a ready topic: one chunk, or else a refresh of its post-id list; false without a ready topic.</summary>
    public bool TryGetOneChunkOrGetNewInfoIfNeeded(Action<Exception?>? getChunkCB, Action<Exception?>? getNewInfoCB)
    {
        if (m_dataController.readyData is null) return false;
        if (!TryGetOneChunkFromCurrentInfo(getChunkCB)) m_dataController.FetchNewInfo(getNewInfoCB);
        return true;
    }

    /// <summary>
    /// Loads, a chunk or a post-id refresh at a time, until the post is among the loaded ones or a load fails;
    /// after <see cref="kMaxFetchAttempts"/> loads it shows what is loaded, at the bottom, and logs. False when
    /// nothing could start (no ready topic).
    /// </summary>
    public bool KeepFetchingUntilPostIsFound(int postId, Action<Exception?> stopCB)
    {
        var attempts = 0;
        bool Attempt()
        {
            if (++attempts > kMaxFetchAttempts)
            {
                Debug.LogWarning(kLogPrefix + kPostNotFoundLog + postId.ToString(CultureInfo.InvariantCulture));
                if (m_dataController.readyData is { exception: null } ready && m_lifelogUIBasedOn is { } life && ready.MatchTopic(life)) UpdateContentsOnTopic(ready);
                stopCB(null);
                return true;
            }
            return TryGetOneChunkOrGetNewInfoIfNeeded(
                error =>
                {
                    if (error is not null || m_dataController.ContainsPost(postId)) stopCB(error);
                    else Attempt();
                },
                error =>
                {
                    if (error is not null) stopCB(error);
                    else Attempt();
                });
        }
        return Attempt();
    }

    /// <summary>Without an error: the list laid out at once and scrolled to its bottom.</summary>
    public void ShowLatestFetchedPosts(Exception? fetchError)
    {
        if (fetchError is not null || this == null || scrollView?.scrollRect is not { } list) return;
        if (ContentAnchor != null) LayoutRebuilder.ForceRebuildLayoutImmediate(ContentAnchor);
        list.verticalNormalizedPosition = 0;
    }

    // ---- pull to load ----

    /// <summary>How far the list's content is pulled past its bottom end, in units; 0 or less when it is not.</summary>
    public float PulledPastBottom()
    {
        if (scrollView?.scrollRect is not { content: { } content } list) return 0;
        var viewport = list.viewport ?? list.Rect();
        var (hc, hv, y) = (content.rect.height, viewport.rect.height, content.anchoredPosition.Y);
        return hv + y - hc - MathF.Max(0, hv - hc);
    }

    private void OnScrollPositionChanged()
    {
        var over = PulledPastBottom();
        var handle = BottomRollingIndicator != null && BottomRollingIndicator.childCount > 0 ? BottomRollingIndicator.GetChild(0) : null;
        if (over <= 0 || isReplyBarOpen)
        {
            m_unitDragPercent = 0;
            if (handle == null) return;
            handle.localPosition = Vector3.Zero;
            handle.localAngle = 0;
            return;
        }
        m_unitDragPercent = Math.Clamp(over / kPullUnits, 0, 1);
        if (handle == null) return;
        handle.localPosition = new Vector3(0, 120 * m_unitDragPercent, 0);
        handle.localAngle = 360 * m_unitDragPercent;
    }

    /// <summary>A drag released with the list pulled fully past its bottom loads one chunk, or refreshes the post ids and then loads one.</summary>
    public void OnEndDrag()
    {
        if (MathF.Abs(m_unitDragPercent - 1) > 1e-5f) return;
        TryGetOneChunkOrGetNewInfoIfNeeded(ShowLatestFetchedPosts, error =>
        {
            if (error is null) TryGetOneChunkFromCurrentInfo(ShowLatestFetchedPosts);
        });
    }

    // ---- avatars in view ----

    private readonly List<GameObject> m_avatarRoots = new();

    protected override void Update() => UpdateAvatarVisibility();

    /// <summary>Only the avatars that overlap the list's viewport are active; each frame moves the run's two boundaries.</summary>
    public void UpdateAvatarVisibility()
    {
        if (scrollView?.scrollRect is not { } list) return;
        var viewport = GetWorldRect(list.viewport ?? list.Rect());
        m_avatarRoots.Clear();
        foreach (var element in m_postUIs)
            if (element != null && element.avatar != null && element.avatar.avatarRoot is { } root) m_avatarRoots.Add(root);
        var count = m_avatarRoots.Count;
        var a = m_avatarRoots.FindIndex(r => r.activeSelf);
        if (a < 0) a = count;
        var b = a;
        while (b < count && m_avatarRoots[b].activeSelf) b++;
        bool Above(GameObject r)
        {
            var rect = GetWorldRect(r.Rect());
            return rect.y > viewport.y && !IsOverlapping(rect, viewport);
        }
        bool Inside(GameObject r) => IsOverlapping(GetWorldRect(r.Rect()), viewport);
        static void Activate(GameObject r) => r.SetActive(true);
        static void Deactivate(GameObject r) => r.SetActive(false);
        Reseperate(m_avatarRoots, 0, ref a, b, Above, Deactivate, Activate);
        Reseperate(m_avatarRoots, a, ref b, count, Inside, Activate, Deactivate);
    }

    /// <summary>
    /// Moves the boundary between the first part [rangeBegin, endOfFirst) and the second part of a range:
    /// walking back, each element that does not belong to the first part joins the second
    /// (<paramref name="becomeSecond"/>); only if none did, walking forward, each element that belongs to the
    /// first part joins it (<paramref name="becomeFirst"/>).
    /// </summary>
    public static void Reseperate<T>(IReadOnlyList<T> list, int rangeBegin, ref int endOfFirst, int rangeEnd, Func<T, bool> isFirst, Action<T> becomeFirst, Action<T> becomeSecond)
    {
        var moved = false;
        while (endOfFirst - 1 >= rangeBegin && !isFirst(list[endOfFirst - 1]))
        {
            endOfFirst--;
            becomeSecond(list[endOfFirst]);
            moved = true;
        }
        if (moved) return;
        while (endOfFirst < rangeEnd && isFirst(list[endOfFirst]))
        {
            becomeFirst(list[endOfFirst]);
            endOfFirst++;
        }
    }

    /// <summary>The rectangle an element covers on the screen (lower left, width and height).</summary>
    public static Rect GetWorldRect(RectTransform rect) => rect.screenRect;

    /// <summary>Whether two rectangles overlap; touching edges do not count.</summary>
    public static bool IsOverlapping(Rect r1, Rect r2) => r1.xMin < r2.xMax && r2.xMin < r1.xMax && r1.yMin < r2.yMax && r2.yMin < r1.yMax;
}
