using Engine;
using Engine.UI;
using Game.core;

namespace Game.lobby;

/// <summary>One tier of the game-server browser: the tier's description above its rows.</summary>
public sealed class GameServerGroupUIController : Component
{
    public Text? tierDescriptionText;
    /// <summary>Holds the description text; hidden while there is none.</summary>
    public GameObject? descriptionObject;
    /// <summary>The container of the group's rows.</summary>
    public Transform? childrenRoot;

    public int tier;

    protected override void Awake() => descriptionObject?.SetActive(false);

    public void SetTierDescription(LanguageVariedText? description)
    {
        var text = description?.text ?? "";
        descriptionObject?.SetActive(text.Length > 0);
        if (text.Length > 0 && tierDescriptionText != null) tierDescriptionText.text = text;
    }

    /// <summary>Every tier is white; nothing calls it yet.</summary>
    public static Color ConvertTierToColor(int tier) => Color.white;
}
