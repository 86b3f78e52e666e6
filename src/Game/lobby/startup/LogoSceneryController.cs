using Engine;
using Engine.UI;
using Game.core;

namespace Game.lobby;

/// <summary>
/// The scenery and the game's name on the splash panel. It stays disabled until the entry scene's credit
/// step enables it; it then puts the packed scenery behind its texts and fills them in the current language.
/// </summary>
public sealed partial class LogoSceneryController : Component
{
    public Text? title;
    public Text? description;

    protected override void Start()
    {
        Debug.Log("LogoSceneryController Start");
        var scenery = Resources.Load<GameObject>(kSceneryTemplate);
        if (scenery != null)
        {
            // Behind the texts: the scenery is the first thing drawn under this object.
            Instantiate(scenery, transform).transform.SetAsFirstSibling();
        }
        if (title != null) title.text = CultureManager.Tr.ui("YOU ARE HOPE");
        if (description != null)
            description.text = CultureManager.Format(
                CultureManager.Tr.ui("Unofficial Adaptation of a PC Game{0: new line}see {1: start of quote sign}About{2: end of quote sign} for full information"),
                "\n", "\"", "\"");
    }
}
