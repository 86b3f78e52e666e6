/*
 * Keeps a list of command buttons in step with the companion held in Target. Setting Target moves
 * the listeners to the new companion, rebuilds the list and refreshes the food bar; later name and
 * ability events rebuild the list, and satiety events refresh the bar. RebuildCommandList takes
 * from s_commands the entries whose ids the companion's abilities contain. Each button passes its
 * id and finished speech to InvokeCommand, then hides the list.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Game.core;
using Game.world;

namespace Game.@interface;

/// <summary>
/// The own companion's commands: the button it sits on opens a list of the commands the companion can
/// follow, with its satiety beside them. A command is said aloud to the companion and sent to the server.
/// The display sets <see cref="Target"/> whenever the own companion changes.
/// </summary>
public sealed partial class PetCommandsUIController : Component
{
    /// <summary>
    /// These ids are looked up in the companion's ability array and handed to CommandPet, so
    /// renumbering one breaks that match.
    /// </summary>
    public const int kStayCmdId = 1;
    public const int kFollowCmdId = 2;
    public const int kProtectCmdId = 3;
    public const int kHuntRabbitCmdId = 4;
    /// <summary>
    /// Shares its label and speech with kProtectCmdId, so only the id sent tells the two commands
    /// apart.
    /// </summary>
    public const int kCatchAttackerCmdId = 5;
    public const int kFindTreasureCmdId = 6;

    // The commands in the order the list shows them: id, label and what the owner says.
    private static readonly (int id, string label, string speech)[] s_commands =
    {
        (kStayCmdId, "Stay{:make your dog stay still}", "{0:dog's name}, stay!"),
        (kFollowCmdId, "Follow{:make your dog follow you}", "{0:dog's name}, follow!"),
        (kProtectCmdId, "Protect{:make your dog protect you}", "{0:dog's name}, protect me!"),
        (kCatchAttackerCmdId, "Protect{:make your dog protect you}", "{0:dog's name}, protect me!"),
        (kHuntRabbitCmdId, "Hunt rabbit{:make your dog try to catch a rabbit}", "{0:dog's name}, catch a rabbit!"),
        (kFindTreasureCmdId, "Find treasure{:make your dog search for a buried treasure}", "{0:dog's name}, dig for hidden treasure!"),
    };

    public GameObject? commandList;
    public Button? commandButtonPrefab;
    public Transform? buttonRoot;
    public Image? hungerIndicator;
    private ControlledObjectController? _target;
    private Button? _button;
    private readonly List<Button> m_buttons = new();

    protected override void Awake() => _button = GetComponent<Button>();

    public ControlledObjectController? Target
    {
        get => _target;
        set
        {
            // Listeners leave the old companion only when a different one, or null, replaces it;
            // setting the same companion again keeps them.
            if (_target is { } old && !ReferenceEquals(old, value))
            {
                old.nameChanged.RemoveListener(OnNameChanged);
                old.abilitiesChanged.RemoveListener(OnAbilitiesChanged);
                old.satietyChanged.RemoveListener(UpdateHungerIndicator);
            }
            var fresh = !ReferenceEquals(_target, value);
            _target = value;
            RebuildCommandList();
            if (value == null)
            {
                // A capacity of 0 makes the bar full, so having no companion shows no hunger.
                UpdateHungerIndicator(0, 0);
                return;
            }
            UpdateHungerIndicator(value.Satiety, value.FoodCapacity);
            // The same companion still has its listeners; adding them again would run each handler
            // twice per event.
            if (!fresh) return;
            value.nameChanged.AddListener(OnNameChanged);
            value.abilitiesChanged.AddListener(OnAbilitiesChanged);
            value.satietyChanged.AddListener(UpdateHungerIndicator);
        }
    }

    public bool ShowCommandList
    {
        get => commandList != null && commandList.activeSelf;
        set => commandList?.SetActive(value);
    }

    public void ToggleCommandList() => ShowCommandList = !ShowCommandList;

    public int CommandCount => m_buttons.Count;

    /// <summary>The label texts of the command buttons, in list order.</summary>
    public IEnumerable<string> CommandLabels => m_buttons.Select(b => b.GetComponentInChildren<Text>(true)?.text ?? "");

    /// <summary>
    /// Each button's speech has the name already written into it, so a new name needs new buttons.
    /// </summary>
    private void OnNameChanged(string name) => RebuildCommandList();

    private void OnAbilitiesChanged(int[]? abilities) => RebuildCommandList();

    public void UpdateHungerIndicator(int amount, int capacity)
    {
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Food: {0}/{1}", amount, capacity));
        // The cast keeps the division from dropping the fraction: 30 of 120 gives 0.25, where
        // whole numbers would give 0.
        if (hungerIndicator != null) hungerIndicator.fillAmount = capacity <= 0 ? 1f : (float)amount / capacity;
    }

    public void InvokeCommand(int id, string speech)
    {
        if (_target != null) InteractionManager.singleton?.CommandPet(_target, id, speech);
    }

    private void RebuildCommandList()
    {
        foreach (var b in m_buttons)
        {
            if (b == null) continue;
            // Detaching takes the old button out of the list at once, without depending on when
            // Destroy takes effect.
            b.transform.SetParent(null, false);
            Destroy(b.gameObject);
        }
        m_buttons.Clear();
        // Looked up here as well, because Target may be set before Awake has stored the button.
        _button ??= GetComponent<Button>();
        var abilities = _target?.Abilites;
        if (_target == null || abilities == null)
        {
            if (_button != null) _button.interactable = false;
            return;
        }
        var lang = PlayerManager.singleton?.selfFamilyLanguage;
        var dogName = string.IsNullOrEmpty(_target.Name)
            ? CultureManager.Tr.ui("Dog{:when a dog hasn't been named, we call it 'Dog'}", lang)
            : _target.Name!;
        foreach (var (id, label, speech) in s_commands)
        {
            // The loop runs over the table, not the abilities, so the order shown stays fixed and
            // an ability id without an entry is passed over.
            if (Array.IndexOf(abilities, id) < 0) continue;
            var shown = CultureManager.Tr.ui(label, id == kStayCmdId ? lang : null);
            AddButton(shown, id, CultureManager.Format(CultureManager.Tr.ui(speech, lang), dogName));
        }
        // Without a button prefab AddButton adds nothing, so the count stays 0 and the open button
        // is disabled too.
        if (_button != null) _button.interactable = m_buttons.Count > 0;
    }

    private void AddButton(string cmdName, int cmdId, string speech)
    {
        if (commandButtonPrefab == null) return;
        var button = Instantiate(commandButtonPrefab, buttonRoot ?? transform, false);
        button.gameObject.name = cmdName;
        if (button.GetComponentInChildren<Text>(true) is { } text) text.text = cmdName;
        // The listener captures this call's id and speech, so a button keeps them until the next
        // rebuild replaces it.
        button.onClick.AddListener(() =>
        {
            InvokeCommand(cmdId, speech);
            ShowCommandList = false;
        });
        m_buttons.Add(button);
    }
}
