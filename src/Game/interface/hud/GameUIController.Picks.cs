/*
 * Turns presses on players, objects and empty ground into the info line, the report button and the
 * target of a curse, and also runs the observer's target picking and the top message line. The
 * click handlers write the info line, then pass the player concerned to SetClickedPlayerId, which
 * records who was picked, where and by what cause, and updates the buttons. CurseButtonClicked
 * works from that record, and AutoHideCurseButton removes the button once the record is old. The
 * record does not change while the curse panel is shown. TopMessageController stands apart:
 * callers queue messages, and one looping coroutine on the controller shows them in turn.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using Game.core;
using Game.session;
using Game.world;

namespace Game.@interface;

public sealed partial class GameUIController
{
    public const float kCurseButtonSeconds = 30f;
    private const float kCurseCheckSeconds = 0.1f;
    /// <summary>
    /// Below this age a target can be cursed without a token, and a player can curse without one.
    /// </summary>
    private const float kAdultAge = 6f;
    /// <summary>
    /// The age assumed for someone known only from a tile's change log; being over kAdultAge, it
    /// makes such a target count as grown.
    /// </summary>
    private const float kTileLogAge = 30f;
    public const string kTutorialSceneMark = SceneNames.kLocalTutorial;

    private int m_curseTokens;
    /// <summary>
    /// -1 means nobody has been picked, and CurseButtonClicked then does nothing.
    /// </summary>
    private int m_clickedPlayerId = -1;
    private int m_clickedPlayerX;
    private int m_clickedPlayerY;
    private BanishCause m_clickedPlayerCause;
    private float m_clickedPlayerTime;
    /// <summary>
    /// Used by TargetAge only when the picked player can no longer be found, as with the dead of a
    /// grave.
    /// </summary>
    private float m_clickedPlayerAgeOverride = -1;
    private TopMessageController? m_topMsgController;
    private CursePlayerUIController? m_cursePlayerController;

    public int clickedPlayerId => m_clickedPlayerId;
    public BanishCause clickedPlayerCause => m_clickedPlayerCause;
    public float clickedPlayerAgeOverride => m_clickedPlayerAgeOverride;
    public TopMessageController? topMessages => m_topMsgController;

    /// <summary>True while the curse panel has not been made or is not shown.</summary>
    public bool curseUIHidden => m_cursePlayerController == null || !m_cursePlayerController.gameObject.activeInHierarchy;

    public CursePlayerUIController? cursePlayerController => m_cursePlayerController;

    /// <summary>
    /// The invariant culture keeps the digits and sign the same whatever the device's language.
    /// </summary>
    private static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);

    // The player whose line the info line shows, kept so that a name given meanwhile (a newborn named by its
    // mother) shows in it; none once the line shows anything else. The last one picked is the one listened to.
    private PlayerController? m_infoPlayer, m_infoWatched;

    // Names come from other players: each goes into the info line escaped, so only the line's own marks are markup.
    public void OnPlayerClicked(PlayerController player, bool shortClick)
    {
        ShowPlayerInfo(player);
        ReportPanel.clickTargetPlayer = player;
        var cell = player.gridPos;
        SetClickedPlayerId(player.playerId, player.isSelfPlayer, cell.x, cell.y, BanishCause.PLAYER, -1);
    }

    /// <summary>
    /// Builds a line such as "Ann, 12 years old - sister - ID345"; the age is rounded down, so 12.9
    /// shows as 12. A severity at or over the threshold adds a red mark, and for a dying player the
    /// held object is named as the wound.
    /// </summary>
    private void ShowPlayerInfo(PlayerController player)
    {
        var line = TextLayout.Escape(player.displayName)
            + ", " + CultureManager.Format(CultureManager.Tr.ui("{0} years old"), Decimal((int)MathF.Floor(player.age)))
            + " - " + player.relationToSelf
            + " - " + CultureManager.Tr.ui("ID") + Decimal(player.playerId);
        var players = PlayerManager.singleton;
        if (players != null && player.banishmentSeverity >= players.GetSeverityTreshhold())
            line += "<color=red> - B" + Decimal(player.banishmentSeverity) + "</color>";
        if (player.isDying && player.heldObject is { } wound)
            line = CultureManager.Format(CultureManager.Tr.ui("{0:some people} with {1:wound description}"), line, ObjectName(wound.rawData.description));
        SetInfo(line);
        // Picking the same player again must not add a second listener, and moving to another
        // drops the old one, so one rename redraws the line once.
        if (!ReferenceEquals(m_infoWatched, player))
        {
            if (m_infoWatched != null) m_infoWatched.nameChangeEvent.RemoveListener(OnInfoPlayerRenamed);
            player.nameChangeEvent.AddListener(OnInfoPlayerRenamed);
            m_infoWatched = player;
        }
        // Set after SetInfo, so that the player of this line is the one on record when the method
        // ends.
        m_infoPlayer = player;
    }

    private void OnInfoPlayerRenamed(PlayerController player, string name)
    {
        // The listener stays on after the line has moved on to something else, so a rename counts
        // only if the line still shows that player.
        if (ReferenceEquals(player, m_infoPlayer) && player != null) ShowPlayerInfo(player);
    }

    /// <summary>
    /// The info line is built in steps: the description is set first, then the grave's and the tile
    /// log's text are added to what it holds, so the order matters. The report button is hidden
    /// before the picks, because SetClickedPlayerId may show it again.
    /// </summary>
    public void OnObjectClicked(ObjectController obj, bool shortClick, TileChangeLog? change)
    {
        RefreshTransitionHints(obj, EPickedLocation.OnGround);
        RefreshDescriptionText(obj);
        reportBtn?.SetActive(false);
        var gravePicked = false;
        if (obj.rawData.description.Contains("origGrave", StringComparison.Ordinal))
        {
            var p = obj.transform.position;
            // Graves are looked up by whole cell, so the object's position is rounded to the
            // nearest one.
            var (x, y) = ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
            if (PlayerManager.singleton?.GetGraveInfo(x, y) is { } grave)
            {
                SetInfo(info + " - " + grave.relationName + ", " + TextLayout.Escape(grave.playerName));
                // A grave without a known player id still shows its name but cannot be picked.
                if (grave.playerId != -1)
                {
                    SetClickedPlayerId(grave.playerId, false, x, y, BanishCause.GRAVE, grave.ageAtDeath);
                    gravePicked = true;
                }
            }
        }
        if (change == null) return;
        SetInfo(info + change.getUIString(" "));
        // The person in the grave goes before whoever last changed the tile, and a short click
        // shows the log without picking anyone.
        if (!shortClick && !gravePicked) PickChanger(change);
    }

    private void PickChanger(TileChangeLog change)
    {
        var isSelf = self != null && self.playerId == change.playerId;
        SetClickedPlayerId(change.playerId, isSelf, change.x, change.y, BanishCause.TILELOG, kTileLogAge);
    }

    /// <summary>
    /// For a companion the line grows step by step: "Loyal Poodle", then "Rex, Loyal Poodle" if it
    /// is named, then "Rex, Loyal Poodle - 3/10 energy" if it can hold food. The companion's name
    /// is escaped, as players type it.
    /// </summary>
    public void RefreshDescriptionText(ObjectController obj)
    {
        var text = ObjectName(obj.rawData.description);
        if (obj.parentController is { } companion)
        {
            text = CultureManager.Format(CultureManager.Tr.ui("Loyal {0:name of a dog breed}"), text);
            if (!string.IsNullOrEmpty(companion.Name)) text = string.Format("{0}, {1}", TextLayout.Escape(companion.Name), text);
            if (companion.FoodCapacity > 0)
                text = string.Format("{0} - {1}/{2} {3}", text, companion.Satiety, companion.FoodCapacity, CultureManager.Tr.ui("energy"));
        }
        SetInfo(text);
    }

    public void OnEmptyClicked(TileChangeLog? change, bool shortClick)
    {
        // Only a long press on a tile with a log changes the info line and the pick; otherwise
        // both stay as they were.
        if (change != null && !shortClick)
        {
            SetInfo(change.getUIString(""));
            PickChanger(change);
        }
        reportBtn?.SetActive(false);
    }

    /// <summary>Every press on the world (not on the interface): the report button and the companion's command list go.</summary>
    public void OnWorldMapClicked()
    {
        reportBtn?.SetActive(false);
        if (petCommandsController != null) petCommandsController.ShowCommandList = false;
    }

    /// <summary>
    /// Records the pick and updates the two buttons. The own player can be neither reported nor
    /// cursed, except while observing, and the tutorial scene shows no report button.
    /// </summary>
    public void SetClickedPlayerId(int playerId, bool isSelf, int x, int y, BanishCause cause, float ageOverride)
    {
        var players = PlayerManager.singleton;
        var observing = players?.isObserver ?? false;
        if (!SceneManager.activeScene.name.Contains(kTutorialSceneMark, StringComparison.Ordinal) && (!isSelf || observing))
            reportBtn?.SetActive(true);
        // An open curse panel keeps its target: the record behind it must not change until the
        // panel is hidden.
        if (!curseUIHidden) return;
        (m_clickedPlayerId, m_clickedPlayerX, m_clickedPlayerY, m_clickedPlayerCause, m_clickedPlayerAgeOverride) = (playerId, x, y, cause, ageOverride);
        m_clickedPlayerTime = Time.time;
        var targetAge = TargetAge(playerId, ageOverride);
        if (isSelf && !observing)
        {
            curseButton?.gameObject.SetActive(false);
            return;
        }
        var ownAge = self?.age;
        // With no own player ownAge is null, and null < 6 is false, so that clause does not help
        // an observer. Banishing must be enabled in each case.
        if ((targetAge < kAdultAge || m_curseTokens > 0 || ownAge < kAdultAge) && (players?.enableBanish ?? false))
            curseButton?.gameObject.SetActive(true);
    }

    /// <summary>
    /// The living age wins over the stored one, so a target who grows up after the pick is judged
    /// by the present age.
    /// </summary>
    private static float TargetAge(int playerId, float ageOverride) =>
        PlayerManager.singleton?.FindIPlayer(playerId) is { } p ? p.age : ageOverride;

    private IEnumerator AutoHideCurseButton()
    {
        while (true)
        {
            yield return new WaitForSeconds(kCurseCheckSeconds);
            // The 30 seconds run from the last recorded pick. An open curse panel holds the
            // button; once it is hidden, the next check removes the button if the time is up.
            if (curseButton != null && curseButton.gameObject.activeSelf && Time.time - m_clickedPlayerTime > kCurseButtonSeconds && curseUIHidden)
                curseButton.gameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Running out hides the button at once, but gaining a token does not show it; that waits for
    /// the next pick.
    /// </summary>
    public void CurseTokenUpdate(int tokens)
    {
        m_curseTokens = tokens;
        if (tokens == 0) curseButton?.gameObject.SetActive(false);
    }

    public void CurseButtonClicked()
    {
        if (m_clickedPlayerId == -1 || !curseUIHidden) return;
        var targetAge = TargetAge(m_clickedPlayerId, m_clickedPlayerAgeOverride);
        // The rule is tested again because ages and tokens may have changed since the pick: a
        // target of 5.9 then may be 6.1 now, and with no token and a grown own player the button
        // just goes away.
        if (m_curseTokens <= 0 && targetAge >= kAdultAge && (self == null || self.age >= kAdultAge))
        {
            curseButton?.gameObject.SetActive(false);
            return;
        }
        // The panel is made and given the map on first use, then kept and shown again for later
        // targets.
        if (m_cursePlayerController == null && cursePlayerPrefab != null)
        {
            m_cursePlayerController = Instantiate(cursePlayerPrefab, transform, false);
            m_cursePlayerController.Initialize(m_viewer?.map);
        }
        m_cursePlayerController?.Display(m_clickedPlayerId, m_clickedPlayerX, m_clickedPlayerY, m_clickedPlayerCause, targetAge);
    }

    public void PickTargetToggleClicked(bool isOn)
    {
        if (isOn) m_playerBrowserController?.Close();
        // Turning the mode off queues a null entry, which makes the message loop fade out the hint
        // and leave the line empty.
        m_topMsgController?.SetPermanentMessage(isOn ? CultureManager.Tr.ui("Tap on screen to select a different player") : null);
        InteractionManager.singleton?.SetPickObserveTargetMode(isOn);
    }

    public void OnObserveTargetPicked(PlayerController? player)
    {
        // A hit ends the picking mode, while a miss leaves it on. The miss is announced only when
        // no timed message is waiting or showing, so repeated taps do not pile up the same text.
        if (player != null) { if (pickTargetToggle != null) pickTargetToggle.isOn = false; }
        else if (m_topMsgController is { timedMsgQueueCount: 0 } top) top.PushTimedMessage(CultureManager.Tr.ui("No other player nearby"), 2);
        reportBtn?.SetActive(false);
    }

    /// <summary>
    /// Clears what belonged to the former target and covers the screen until
    /// CheckToHideWaitingPanel, given the present tick, takes the cover away. The message reset
    /// comes last, so anything queued by the steps above is dropped too.
    /// </summary>
    public void ObservedTargetChanged(int targetId)
    {
        bloodySpots?.SetActive(false);
        hungerBoxesController?.Reset();
        SetInfo("");
        waitingPanel?.SetActive(true);
        StartCoroutine(CheckToHideWaitingPanel(FrameCounter.ticks));
        m_playerBrowserController?.Close();
        if (pickTargetToggle != null) pickTargetToggle.isOn = false;
        m_topMsgController?.Reset();
    }

    /// <summary>
    /// The line at the top of the screen: timed messages one after another, then the newest permanent message,
    /// which pulses until a newer one replaces it, a none entry clears it, or a timed message interrupts it.
    /// </summary>
    public sealed class TopMessageController
    {
        /// <summary>
        /// Serves two uses: a full fade takes 1/5 = 0.2 seconds, and the pulse of a permanent
        /// message repeats about every 1.26 seconds (2π/5).
        /// </summary>
        private const float kFadeRate = 5f;
        /// <summary>
        /// A null entry stands for "show nothing"; the head stays in the queue for as long as it is
        /// on display.
        /// </summary>
        private readonly Queue<string?> m_permanentMsgQueue = new();
        private readonly Queue<(string text, float seconds)> m_timedMsgQueue = new();
        private readonly GameObject? m_topMsgGO;
        private readonly CanvasGroup? m_topCG;
        private readonly Text? m_topMsgTxt;
        private readonly GameUIController m_host;
        private Routine? m_coroutine;

        public TopMessageController(GameUIController host, GameObject? line, Text? text)
        {
            m_host = host;
            m_topMsgGO = line;
            m_topMsgTxt = text;
            m_topCG = line?.GetComponentInChildren<CanvasGroup>(true);
            Reset();
        }

        /// <summary>
        /// Counts the message now showing as well, since Run removes it only after it has faded
        /// out.
        /// </summary>
        public int timedMsgQueueCount => m_timedMsgQueue.Count;
        public float alpha => m_topCG?.alpha ?? 0;

        public void PushTimedMessage(string message, float duration) => m_timedMsgQueue.Enqueue((message, duration));

        public void SetPermanentMessage(string? message) => m_permanentMsgQueue.Enqueue(message);

        /// <summary>
        /// Drops what is queued and starts the loop afresh, which hides the line at once without a
        /// fade. The old routine is stopped first, or two loops would drive the same line; the
        /// constructor relies on this to start the first one.
        /// </summary>
        public void Reset()
        {
            m_permanentMsgQueue.Clear();
            m_timedMsgQueue.Clear();
            if (m_coroutine != null) m_host.StopCoroutine(m_coroutine);
            m_coroutine = m_host.StartCoroutine(Run());
        }

        private float Alpha
        {
            get => m_topCG?.alpha ?? 0;
            set { if (m_topCG != null) m_topCG.alpha = value; }
        }

        /// <summary>
        /// Null fades the line out and deactivates it; a text is put in and faded up, from 0 if the
        /// line was hidden or from its present alpha if not. At 0.05 seconds a frame each step is
        /// 0.25, so a full fade takes about four steps.
        /// </summary>
        private IEnumerator SetText(string? text)
        {
            if (text == null)
            {
                while (Alpha > 0)
                {
                    Alpha -= Time.deltaTime * kFadeRate;
                    if (Alpha <= 0) break;
                    yield return null;
                }
                Alpha = 0;
                m_topMsgGO?.SetActive(false);
                yield break;
            }
            if (m_topMsgTxt != null) m_topMsgTxt.text = text;
            if (m_topMsgGO != null && !m_topMsgGO.activeInHierarchy)
            {
                m_topMsgGO.SetActive(true);
                Alpha = 0;
            }
            while (Alpha < 1)
            {
                Alpha += Time.deltaTime * kFadeRate;
                if (Alpha >= 1) break;
                yield return null;
            }
            Alpha = 1;
        }

        /// <summary>
        /// Timed messages go first whenever the loop comes round, and a permanent one shows only
        /// when none are left. Each pass yields at least once, so the endless loop cannot hold up a
        /// frame.
        /// </summary>
        private IEnumerator Run()
        {
            Alpha = 0;
            m_topMsgGO?.SetActive(false);
            while (true)
            {
                if (m_timedMsgQueue.Count > 0)
                {
                    var (text, seconds) = m_timedMsgQueue.Peek();
                    yield return SetText(text);
                    // The duration starts after the fade in, so a 2 second message is visible for
                    // about 2.4 seconds in all.
                    yield return new WaitForSeconds(seconds);
                    yield return SetText(null);
                    m_timedMsgQueue.Dequeue();
                    continue;
                }
                if (m_permanentMsgQueue.Count > 0)
                {
                    var head = m_permanentMsgQueue.Peek();
                    if (head == null)
                    {
                        // The line is already hidden at this point, as the message before was
                        // faded out when this entry pushed it aside, so the entry only has to be
                        // removed.
                        m_permanentMsgQueue.Dequeue();
                        yield return null;
                        continue;
                    }
                    yield return SetText(head);
                    var t = 0f;
                    while (true)
                    {
                        // A second entry means a newer message or a clearing null: the old head is
                        // dropped for good and the outer loop takes up the next.
                        if (m_permanentMsgQueue.Count > 1)
                        {
                            m_permanentMsgQueue.Dequeue();
                            yield return SetText(null);
                            break;
                        }
                        // Here the head is not dequeued, so the permanent message comes back after
                        // the timed ones are done.
                        if (m_timedMsgQueue.Count > 0)
                        {
                            yield return SetText(null);
                            break;
                        }
                        // Swings between 1 and 0.2: at t = 0 it is (1 + 1) * 0.4 + 0.2 = 1, which
                        // follows on from the fade in without a jump, and about 0.63 seconds later
                        // it is at its lowest, 0.2.
                        Alpha = (MathF.Cos(kFadeRate * t) + 1) * 0.4f + 0.2f;
                        t += Time.deltaTime;
                        yield return null;
                    }
                    yield return null;
                    continue;
                }
                yield return null;
            }
        }
    }
}
