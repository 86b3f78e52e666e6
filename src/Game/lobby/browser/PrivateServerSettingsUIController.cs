using Engine;
using Engine.UI;
using Game.core;
using static Game.lobby.PrivateServerSettings;

namespace Game.lobby;

/// <summary>
/// The settings panel of an own private server: six lists over its six world settings and two starts, each
/// behind a prompt (delete everything on the map, or revoke all invitations). It edits a copy of the settings
/// and hands it back with the chosen start; the current values are shown without counting as a choice, so
/// opening and closing the panel changes nothing. Opened on a server that is not stopped (running, starting or
/// stopping), its lists and starts are inert, and a line under them says to stop the server first.
/// </summary>
public sealed partial class PrivateServerSettingsUIController : Component
{
    public enum EStartAction { None = 0, CleanMapAndStart = 1, ResetLinkAndStart = 2 }

    /// <summary>One entry of a list: its text and the setting's value it stands for.</summary>
    public sealed class OptionWithEnum<E> : Dropdown.OptionData where E : struct, Enum
    {
        public E enumValue;

        public OptionWithEnum(string text, E value) : base(text) => enumValue = value;
    }

    /// <summary>The entries of one list, in order.</summary>
    public sealed class AddOptionParams<E> : List<OptionWithEnum<E>> where E : struct, Enum
    {
        public void Add(string text, E enm) => Add(new OptionWithEnum<E>(text, enm));
    }

    public Button? closeButton;
    public Text? titleText;
    public Text? hungerRateLabel;
    public Dropdown? hungerRateDropdown;
    public Text? mapCleanupTimeLabel;
    public Dropdown? mapCleanupTimeDropdown;
    public Text? decayTimeLabel;
    public Dropdown? decayTimeDropdown;
    public Text? decayExclusionLabel;
    public Dropdown? decayExclusionDropdown;
    public Text? playModeLabel;
    public Dropdown? playModeDropdown;
    public Text? forceZarLabel;
    public Dropdown? forceZarDropdown;
    public Button? cleanMapAndStartButton;
    public Button? resetLinkAndStartButton;
    public GameObject? promptPanel;
    public Text? promptText;
    public Button? promptConfirmButton;
    public Button? promptCancelButton;
    /// <summary>Under the lists: the line saying to stop the server to change its settings, shown while they are inert.</summary>
    public Text? stopFirstText;

    public const string kStopFirstTerm = "Stop the server to change its settings.";

    private Action<PrivateServerSettings, EStartAction>? m_finishCB;
    private PrivateServerSettings m_settings = new();

    /// <summary>The record being edited.</summary>
    public PrivateServerSettings settings => m_settings;

    protected override void Awake()
    {
        closeButton?.onClick.AddListener(OnCloseClicked);
        cleanMapAndStartButton?.onClick.AddListener(OnCleanMapAndStartClicked);
        resetLinkAndStartButton?.onClick.AddListener(OnResetLinkAndStartClicked);
        promptCancelButton?.onClick.AddListener(() => promptPanel?.SetActive(false));
        SetLabel(hungerRateLabel, "Hunger Rate");
        SetLabel(mapCleanupTimeLabel, "Clean Unvisited Map Parts");
        SetLabel(decayTimeLabel, "Decay Time");
        SetLabel(decayExclusionLabel, "Decay Exceptions");
        SetLabel(forceZarLabel, "Birth Mode");
        SetLabel(playModeLabel, "Play Mode");
        SetLabel(stopFirstText, kStopFirstTerm);
        if (cleanMapAndStartButton?.GetComponentInChildren<Text>(true) is { } clean) clean.text = CultureManager.Tr.ui("Delete Everything on Map");
        if (resetLinkAndStartButton?.GetComponentInChildren<Text>(true) is { } reset) reset.text = CultureManager.Tr.ui("Revoke all Invitations");
    }

    protected override void OnEnable() => promptPanel?.SetActive(false);

    private static void SetLabel(Text? label, string term)
    {
        if (label != null) label.text = CultureManager.Tr.ui(term);
    }

    private static string Tr(string term) => CultureManager.Tr.ui(term);

    /// <summary>Opens the panel for one server, its lists built for the server's type and showing <paramref name="settings"/>.</summary>
    public void Show(EPrivateServerType type, string name, PrivateServerSettings? settings, Action<PrivateServerSettings, EStartAction>? finishCB, bool interactable)
    {
        gameObject.SetActive(true);
        transform.SetAsLastSibling();
        if (titleText != null) titleText.text = name ?? "";
        m_finishCB = finishCB;
        m_settings = PrivateServerSettings.CreateByAdd(settings, null);

        AddOptions(hungerRateDropdown, interactable, new AddOptionParams<EHungerRate>
            { { Tr("Normal"), EHungerRate.Normal }, { Tr("Slow"), EHungerRate.Slow }, { Tr("Very Slow"), EHungerRate.VerySlow } });
        AddOptions(mapCleanupTimeDropdown, interactable, new AddOptionParams<EMapCleanTime>
            { { Tr("Often"), EMapCleanTime.Short }, { Tr("Weekly"), EMapCleanTime.Medium }, { Tr("Monthly"), EMapCleanTime.Long } });
        AddOptions(decayTimeDropdown, interactable, new AddOptionParams<EDecayTime>
            { { Tr("Normal"), EDecayTime.Normal }, { Tr("4X"), EDecayTime.Long_1 }, { Tr("12X"), EDecayTime.Long_2 }, { Tr("24X"), EDecayTime.Long_3 } });
        AddOptions(decayExclusionDropdown, interactable, new AddOptionParams<EDecayExclusion>
        {
            { Tr("Nothing"), EDecayExclusion.Nothing }, { Tr("Architecture"), EDecayExclusion.Architecture },
            { Tr("Containers"), EDecayExclusion.Containers }, { Tr("Architecture & Containers"), EDecayExclusion.ArchitectureAndContainers },
        });
        AddOptions(forceZarDropdown, interactable, new AddOptionParams<ESpawnAsZar> { { Tr("Normal"), ESpawnAsZar.Normal }, { Tr("Adults"), ESpawnAsZar.ForceTrue } });
        var birthRow = forceZarDropdown != null ? forceZarDropdown.transform.parent?.gameObject : null;
        if (type == EPrivateServerType.independent_1)
        {
            resetLinkAndStartButton?.gameObject.SetActive(false);
            birthRow?.SetActive(false);
            AddOptions(playModeDropdown, interactable, new AddOptionParams<EPlayMode>
                { { Tr("Normal"), EPlayMode.Normal }, { Tr("Labyrinth"), EPlayMode.BeastInLabyrinth }, { Tr("To the East (1)"), EPlayMode.AllTheWayToEast_OneTeam } });
        }
        else if (type == EPrivateServerType.independent_2)
        {
            resetLinkAndStartButton?.gameObject.SetActive(true);
            birthRow?.SetActive(true);
            AddOptions(playModeDropdown, interactable, new AddOptionParams<EPlayMode>
                { { Tr("Normal"), EPlayMode.Normal }, { Tr("To the East (1)"), EPlayMode.AllTheWayToEast_OneTeam }, { Tr("To the East (2)"), EPlayMode.AllTheWayToEast_TwoTeams } });
        }

        SetOption(hungerRateDropdown, GetWithDefault(m_settings.hungerRate, EHungerRate.Normal));
        SetOption(mapCleanupTimeDropdown, GetWithDefault(m_settings.mapCleanTime, EMapCleanTime.Long));
        SetOption(decayTimeDropdown, GetWithDefault(m_settings.decayTime, EDecayTime.Normal));
        SetOption(decayExclusionDropdown, GetWithDefault(m_settings.decayExclusion, EDecayExclusion.Nothing));
        SetOption(playModeDropdown, GetWithDefault(m_settings.playMode, EPlayMode.Normal));
        SetOption(forceZarDropdown, GetWithDefault(m_settings.spawnAsZar, ESpawnAsZar.Normal));
        if (resetLinkAndStartButton != null) resetLinkAndStartButton.interactable = interactable;
        if (cleanMapAndStartButton != null) cleanMapAndStartButton.interactable = interactable;
        stopFirstText?.gameObject.SetActive(!interactable);
    }

    public void OnCloseClicked()
    {
        m_finishCB?.Invoke(m_settings, EStartAction.None);
        gameObject.SetActive(false);
    }

    public void OnCleanMapAndStartClicked()
        => Prompt("This will start your server and erase everything on it", EStartAction.CleanMapAndStart);

    public void OnResetLinkAndStartClicked()
        => Prompt("This will start your server and change the invitation link permanently", EStartAction.ResetLinkAndStart);

    private void Prompt(string term, EStartAction action)
    {
        if (promptText != null) promptText.text = CultureManager.Tr.ui(term);
        if (promptConfirmButton != null)
        {
            promptConfirmButton.onClick.RemoveAllListeners();
            promptConfirmButton.onClick.AddListener(() =>
            {
                m_finishCB?.Invoke(m_settings, action);
                gameObject.SetActive(false);
            });
        }
        promptPanel?.SetActive(true);
        promptPanel?.transform.SetAsLastSibling();
    }

    public void DropdownValueChanged(EHungerRate value) => m_settings.hungerRate = value;
    public void DropdownValueChanged(EMapCleanTime value) => m_settings.mapCleanTime = value;
    public void DropdownValueChanged(EDecayTime value) => m_settings.decayTime = value;
    public void DropdownValueChanged(EPlayMode value) => m_settings.playMode = value;
    public void DropdownValueChanged(ESpawnAsZar value) => m_settings.spawnAsZar = value;
    public void DropdownValueChanged(EDecayExclusion value) => m_settings.decayExclusion = value;

    private void Changed<E>(E value) where E : struct, Enum
    {
        switch (value)
        {
            case EHungerRate v: DropdownValueChanged(v); break;
            case EMapCleanTime v: DropdownValueChanged(v); break;
            case EDecayTime v: DropdownValueChanged(v); break;
            case EPlayMode v: DropdownValueChanged(v); break;
            case ESpawnAsZar v: DropdownValueChanged(v); break;
            case EDecayExclusion v: DropdownValueChanged(v); break;
        }
    }

    /// <summary>
    /// Fills a list with <paramref name="opts"/> and one blank entry (value 0) after them, which the open list
    /// cannot reach: it is exactly as tall as the options and does not scroll. A choice writes its field.
    /// </summary>
    public void AddOptions<E>(Dropdown? dropdown, bool interactable, AddOptionParams<E> opts) where E : struct, Enum
    {
        if (dropdown == null) return;
        dropdown.ClearOptions();
        var list = new List<Dropdown.OptionData>(opts) { new OptionWithEnum<E>("", default) };
        dropdown.AddOptions(list);
        dropdown.onValueChanged.RemoveAllListeners();
        dropdown.onValueChanged.AddListener(i =>
        {
            if (i < 0 || i >= dropdown.options.Count - 1) return;
            if (dropdown.options[i] is OptionWithEnum<E> chosen) Changed(chosen.enumValue);
        });
        // The open list holds its items and nothing around them: as tall as the options before the blank one.
        dropdown.popupHeight = Math.Min(dropdown.popupHeight, dropdown.itemHeight * opts.Count);
        dropdown.popupScrollable = false;
        dropdown.interactable = interactable;
    }

    /// <summary>Shows the first entry carrying <paramref name="enm"/>, without counting as a choice; none carrying it shows the blank entry and an empty caption.</summary>
    public static void SetOption<E>(Dropdown? dropdown, E enm) where E : struct, Enum
    {
        if (dropdown == null) return;
        var at = dropdown.options.FindIndex(o => o is OptionWithEnum<E> w && EqualityComparer<E>.Default.Equals(w.enumValue, enm));
        if (at >= 0)
        {
            dropdown.SetValueWithoutNotify(at);
            return;
        }
        dropdown.SetValueWithoutNotify(dropdown.options.Count - 1);
        if (dropdown.captionText != null) dropdown.captionText.text = "";
    }

    /// <summary><paramref name="enm"/> unless it is 0 (no value), else <paramref name="def"/>.</summary>
    public static E GetWithDefault<E>(E enm, E def) where E : struct, Enum => Convert.ToInt32(enm, System.Globalization.CultureInfo.InvariantCulture) != 0 ? enm : def;
}
