using System.Globalization;
using Engine;
using Engine.UI;
using Game.core;
using Game.session;
using Game.world;

namespace Game.@interface;

/// <summary>
/// The confirmation of a curse vote for the player, grave or cell change the user last picked. When the own
/// player or the target is a small child it asks instead whether to keep the target from becoming the
/// user's mother or child. OK sends the vote through <see cref="InteractionManager.CursePlayer"/>.
/// </summary>
public sealed partial class CursePlayerUIController : Component
{
    private const float kChildAge = 6f;

    public Button? okButton;
    public Button? cancelButton;
    public Text? contentText;
    private WorldMap? m_map;
    private int m_playerId = -1;
    private string m_playerName = "";
    private bool m_playerMale;
    private int m_clickedPlayerX;
    private int m_clickedPlayerY;
    private BanishCause m_clickedPlayerCause;
    private bool m_isChildRelated;

    public int playerId => m_playerId;
    public bool isChildRelated => m_isChildRelated;
    public bool playerMale => m_playerMale;

    // Listeners are not copied with the template: each copy connects its own buttons when it wakes.
    protected override void Awake()
    {
        okButton?.onClick.AddListener(OnOKClicked);
        cancelButton?.onClick.AddListener(OnCancelClicked);
    }

    /// <summary>Every way of hiding the panel lets the highlight go of the target.</summary>
    protected override void OnDisable() => InteractionManager.singleton?.LockOnObject(null);

    /// <summary>Keeps the world map, for graves and the map origin; once, after the panel is made.</summary>
    public void Initialize(WorldMap? map) => m_map = map;

    public void Display(int playerId, int x, int y, BanishCause cause, float targetAge)
    {
        gameObject.SetActive(true);
        (m_playerId, m_clickedPlayerX, m_clickedPlayerY, m_clickedPlayerCause) = (playerId, x, y, cause);
        var players = PlayerManager.singleton;
        if (players?.GetRealPlayer(playerId) is { } player)
        {
            InteractionManager.singleton?.LockOnObject(player.ownObject);
            DisplayInfo(player.displayName, player.ownObject != null ? player.ownObject.id : -1, targetAge, true);
        }
        else if (players?.GetGraveInfo(playerId) is { } grave)
        {
            var obj = m_map != null ? m_map.GetObject(grave.wdPos.x, grave.wdPos.y) : null;
            if (obj != null && obj.rawData.description.Contains("origGrave", StringComparison.Ordinal))
                InteractionManager.singleton?.LockOnObject(obj);
            DisplayInfo(grave.playerName, grave.displayId, targetAge, true);
        }
        else
        {
            DisplayInfo(CultureManager.Tr.ui("ID") + playerId.ToString(CultureInfo.InvariantCulture), -1, targetAge, true);
        }
    }

    public void DisplayInfo(string playerName, int displayId, float age, bool maleOveride)
    {
        m_playerName = playerName ?? "";
        m_playerMale = maleOveride;
        var self = PlayerManager.singleton?.selfPlayer;
        m_isChildRelated = (self != null && self.age < kChildAge) || age < kChildAge;
        if (ObjectManager.singleton?.GetOriginalRawData(displayId) is { } definition) m_playerMale = definition.male;
        var question = m_isChildRelated
            ? CultureManager.Tr.ui("Prevent {0: player name} from becoming your mother or child?")
            : CultureManager.Tr.ui("Vote to banish {0: player name}?");
        if (contentText != null) contentText.text = CultureManager.Format(question, TextLayout.Escape(m_playerName));
    }

    public void OnOKClicked()
    {
        // Hidden before the vote goes: a command handler that refuses it (the offline tutorial's throws) must
        // not leave the panel open with its target locked.
        gameObject.SetActive(false);
        if (m_playerId != -1)
        {
            var speech = "";
            if (!m_isChildRelated)
            {
                var language = PlayerManager.singleton?.selfFamilyLanguage;
                var form = m_playerMale
                    ? CultureManager.Tr.ui("Hope you get banished, {0:male player's name}!", language)
                    : CultureManager.Tr.ui("Hope you get banished, {0:female player's name}!", language);
                speech = CultureManager.Format(form, m_playerName);
            }
            // The vote names the cell in the server's frame: the client cell moved by the map origin.
            var origin = m_map != null ? m_map.origin : default;
            InteractionManager.singleton?.CursePlayer(m_playerId, speech, m_clickedPlayerX + origin.x, m_clickedPlayerY + origin.y,
                m_clickedPlayerCause, m_isChildRelated);
        }
    }

    public void OnCancelClicked() => gameObject.SetActive(false);
}
