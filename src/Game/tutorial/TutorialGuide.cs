using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Engine;
using Game.core;
using Game.@interface;
using Game.world;

namespace Game.tutorial;

/// <summary>
/// The guide's texts, each under the number a tutorial stone's description names. They are shown as they
/// stand in every language.
/// </summary>
public sealed class TutorialContents
{
    public sealed class IndexAndText
    {
        public int index;
        public string text = "";
    }

    public sealed class IndexAndTextList : List<IndexAndText>
    {
        public void Add(int index, string text) => Add(new IndexAndText { index = index, text = text });
    }

    public readonly IndexAndTextList m_sources = new();

    public TutorialContents()
    {
        m_sources.Add(1, "You are not in the normal game yet. This is the tutorial. Tap the naming icon (bouncing pen) to name yourself this life. Then tap on the screen to walk.");
        m_sources.Add(2, "Navigation is automatic, even around obstacles. Open the door, then tap the berry bush to walk there and pick a berry.");
        m_sources.Add(3, "Pick a berry. To eat what's in your hand, use the eat button or swipe your finger starting to the left or right of your character and ending on the character.");
        m_sources.Add(4, "While moving, touch and hold near the edge of the screen to keep walking in that direction.");
        m_sources.Add(5, "Tap the branch to pick it up. Then swipe from any direction onto the rock up ahead, to try to use the branch on the rock.");
        m_sources.Add(6, "No, nothing happens. Tap the Book of Hints (the book icon in the lower left corner of your screen). A rock is not among the things you can use a branch on.");
        m_sources.Add(601, "Getting hungry? Swipe down from anywhere onto an empty ground tile to drop the branch (remember: down-swipe to drop)");
        m_sources.Add(7, "Make a sharp stone by picking up a stone (tap stone) and using it on a big rock (swipe finger onto big rock from any direction). Bring the sharp stone with you.");
        m_sources.Add(8, "Open the Book of Hints. A sharp stone works on many things. Scroll the list with your finger to see all the hints.");
        m_sources.Add(9, "You are probably pretty hungry at this point. These are a bit harder to pick than berries. Figure out how!");
        m_sources.Add(10, "A chain of unique foods increases a variety bonus to your food meter. Eating the same food twice breaks the chain and resets the bonus.");
        m_sources.Add(11, "Make a basket by combining reeds. Tap the basket to put the sharp stone inside. Put your finger on the basket and swipe up to pick up the basket. Bring it with you.");
        m_sources.Add(12, "Drop the basket (swipe down onto empty tile), then tap it to remove the sharp stone. Put some food into the basket (swipe finger from any direction onto the basket).");
        m_sources.Add(13, "You use up food slower when your temperature is balanced. Stand by the fire to warm up. Too cold or too hot speeds up hunger (green thermometer color is the best).");
        m_sources.Add(14, "Walls and floors keep heat from dissipating. Go in and close the door to stop heat from leaking out.");
        m_sources.Add(15, "Cold areas increase your food consumption. Pick up some clothes and put them on by swiping your finger from any direction onto your own character.");
        m_sources.Add(16, "Warm clothes can cause overheating in hot areas. Take off clothes by putting your finger on them, then swiping up.");
        m_sources.Add(17, "Use the keyboard icon to speak. You can say longer and longer phrases as you get older. Try it now!");
        m_sources.Add(18, "Don't confuse the keyboard icon with the naming icon, or you may give yourself and your babies very strange names.");
        m_sources.Add(19, "The Book of Hints can reveal anything you need to know to take the next technological step. The hints contain buttons with objects on them.");
        m_sources.Add(1901, "Press a hint button and the book will reveal how that object can be created by combining two other objects. The triangular button takes you back.");
        m_sources.Add(1902, "If you touch and hold on something for a short time, you can view its info without picking it up. Try it!");
        m_sources.Add(20, "A final challenge: Light the torch. You will need to get the fire going again. Use the book to deduce how.");
        m_sources.Add(21, "Tutorial complete! After you die, you'll be born for real. A pit of deadly rattlesnakes is provided for your convenience.");
        m_sources.Add(22, "This hallway explains a few more things. It is optional and won't help you light the torch.");
        m_sources.Add(23, "Babies can't hold things before they are three years old. Women younger than 40 can feed babies by picking them up. All players can be fed food items by others.");
        m_sources.Add(24, "The first things needed for a new settlement are a bow drill for making fire and things to carry soil and water in.");
        m_sources.Add(25, "At perfect body temperature food will last five times longer than at coldest or hottest. Keep your babies where the temperature is good, to save food and time.");
        m_sources.Add(26, "Take time to teach and learn from others, but stand in a good temperature spot while you do it.");
        m_sources.Add(27, "Hmm, I wonder if there is a way out of here...?");
    }

    /// <summary>The text of the first entry with the index; none when no entry has it.</summary>
    public string? Get(int index) => m_sources.Find(e => e.index == index)?.text;

    /// <summary>
    /// Rewrites every text for Chinese and Japanese line breaking, blanks removed and cut into balanced lines
    /// joined by a blank, one entry per frame; run it as a routine.
    /// </summary>
    public IEnumerator CJReformat(int maxCharsPerLine, int maxNumLines)
    {
        foreach (var entry in m_sources)
        {
            entry.text = CultureManager.CJLangReformat(entry.text.Replace(" ", ""), maxCharsPerLine, maxNumLines, " ");
            yield return null;
        }
    }
}

/// <summary>
/// The in-game guide: while the own player walks, it looks every 0.2 s for the nearest tutorial stone within 4
/// cells (an object whose description names "tutorial N") and shows that stone's text as a notice, with its
/// sound at the stone the first time. A stone whose description also says "done" switches tutorial mode off.
/// Nothing in the game creates it; a scene that wants it adds it and calls <see cref="Initialize"/>.
/// </summary>
public sealed class TutorialGuideController : Component
{
    public const float kSearchSeconds = 0.2f;
    public const int kSearchRadius = 4;
    public const float kMaxShowSeconds = 3600f;
    public const string kStoneWord = "tutorial", kFinalWord = "done";

    // Digits 0 to 9 only: other scripts' digits name no text.
    private static readonly Regex s_stone = new(@"tutorial (?<index>[0-9]+)", RegexOptions.CultureInvariant);
    private static readonly Vector3 kNoSound = new(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity);

    private WorldMap? m_world;
    private int m_index;
    private readonly List<int> m_playedIndices = new();
    private TutorialContents? m_contents;
    private InGameNotificationController? m_controller;

    /// <summary>The stone index handled last: 0 at first, −1 once the player left every stone.</summary>
    public int index => m_index;
    public IReadOnlyList<int> playedIndices => m_playedIndices;
    public TutorialContents? contents => m_contents;

    public void Initialize(WorldMap world, InGameNotificationController controller)
    {
        m_world = world;
        m_controller = controller;
        m_contents = new TutorialContents();
        StartCoroutine(Search());
    }

    /// <summary>
    /// Whether the description makes its object a tutorial stone, with the stone's index and whether it is the
    /// final one. An index too large for an int is logged and makes no stone.
    /// </summary>
    public static bool TryReadStone(string? description, out int stoneIndex, out bool final)
    {
        stoneIndex = -1;
        final = false;
        if (description == null || !description.Contains(kStoneWord, StringComparison.Ordinal)) return false;
        var match = s_stone.Match(description);
        if (!match.Success) return false;
        if (!int.TryParse(match.Groups["index"].Value, NumberStyles.None, CultureInfo.InvariantCulture, out stoneIndex))
        {
            Debug.LogWarning($"The tutorial stone \"{description}\" names an index out of range; it is no stone.");
            stoneIndex = -1;
            return false;
        }
        final = description.Contains(kFinalWord, StringComparison.Ordinal);
        return true;
    }

    private IEnumerator Search()
    {
        var wait = new WaitForSeconds(kSearchSeconds);
        while (true)
        {
            SearchOnce();
            yield return wait;
        }
    }

    /// <summary>One pass: the nearest stone around the own player; among equally near ones the first visited.</summary>
    private void SearchOnce()
    {
        var self = PlayerManager.singleton?.selfPlayer;
        if (self == null || m_world == null) return;
        var c = self.GetGridPos(false);
        var bestDistance = int.MaxValue;
        var bestIndex = -1;
        var bestFinal = false;
        var bestCell = Vector2Int.zero;
        m_world.IterateGridsAround(c.x, c.y, kSearchRadius, (x, y, obj) =>
        {
            if (obj == null || !TryReadStone(obj.rawData.description, out var stone, out var final)) return;
            var d = (c.x - x) * (c.x - x) + (c.y - y) * (c.y - y);
            if (d >= bestDistance) return;
            (bestDistance, bestIndex, bestFinal, bestCell) = (d, stone, final, new Vector2Int(x, y));
        });
        if (bestIndex == -1) OnCloseToTutorialStone(-1, false, Vector2Int.zero);
        else OnCloseToTutorialStone(bestIndex, bestFinal, bestCell);
    }

    public void OnCloseToTutorialStone(int index, bool final, Vector2Int wdPos)
    {
        if (index == m_index) return;
        m_index = index;
        var message = m_contents?.Get(index);
        var soundPos = kNoSound;
        if (!m_playedIndices.Contains(index))
        {
            m_playedIndices.Add(index);
            soundPos = new Vector3(wdPos.x, wdPos.y, 0);
        }
        // A notice without text is dropped by the panel when its turn comes.
        m_controller?.EnqueueMessage(message ?? "", GlobalSettingsManager.instance.firstLanguage, 0, kMaxShowSeconds, soundPos, true);
        if (final) GlobalSettingsManager.instance.tutorialMode = false;
    }
}
