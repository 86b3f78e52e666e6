using Engine;

namespace Game.lobby;

/// <summary>The healthy-gaming declaration in two variants, of which the one fitting the screen's orientation shows.</summary>
public sealed partial class HealthyGamingDeclarationUIController : Component
{
    public GameObject? portraitGO;
    public GameObject? landscapeGO;

    protected override void Awake() => Follow();

    protected override void Update() => Follow();

    private void Follow()
    {
        var portrait = Screen.width < Screen.height;
        portraitGO?.SetActive(portrait);
        landscapeGO?.SetActive(!portrait);
    }
}
