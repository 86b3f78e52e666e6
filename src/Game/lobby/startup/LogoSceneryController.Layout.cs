using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.lobby;

public sealed partial class LogoSceneryController
{
    public const string kSceneryTemplate = "SplashPrefabs/LogoSceneryPrefab";

    // A deep enough blue that the yellow title and the light texts read on it; the far hills a hazy shade lighter.
    public static readonly Color kSky = new(0.26f, 0.43f, 0.68f, 1);
    public static readonly Color kFarHills = new(0.36f, 0.54f, 0.48f, 1);
    public static readonly Color kNearHills = new(0.22f, 0.40f, 0.27f, 1);
    /// <summary>The height of the meadow's crest above the bottom edge, in reference units.</summary>
    private const float kMeadowCrest = 480;
    public static readonly Color kSun = new(0.98f, 0.80f, 0.36f, 1);

    public static void Register() => Resources.RegisterTemplate(kSceneryTemplate, BuildScenery);

    /// <summary>The splash scenery of flat shapes: sky, sun, two rows of hills, a hut and a tree.</summary>
    private static GameObject BuildScenery()
    {
        var root = new GameObject("LogoScenery");
        root.AddComponent<RectTransform>().Stretch();
        Shape(root.transform, "Sky", kSky, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(4000, 1080));
        Shape(root.transform, "Sun", kSun, new Vector2(0.5f, 1), new Vector2(480, -250), new Vector2(150, 150));
        for (var i = 0; i < 5; i++)
            Shape(root.transform, "FarHill" + i, kFarHills, new Vector2(0.5f, 0), new Vector2(-1000 + i * 500, 330), new Vector2(620, 260), 45);
        // The meadow runs from its crest down to the bottom edge: the declaration along the bottom lies on it.
        Shape(root.transform, "NearHills", kNearHills, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(4000, kMeadowCrest));
        Shape(root.transform, "HutWall", new Color(0.55f, 0.38f, 0.24f, 1), new Vector2(0.5f, 0), new Vector2(-520, 370), new Vector2(150, 110));
        Shape(root.transform, "HutRoof", new Color(0.42f, 0.22f, 0.16f, 1), new Vector2(0.5f, 0), new Vector2(-520, 440), new Vector2(120, 120), 45);
        Shape(root.transform, "TreeTrunk", new Color(0.36f, 0.25f, 0.16f, 1), new Vector2(0.5f, 0), new Vector2(560, 380), new Vector2(30, 130));
        Shape(root.transform, "TreeTop", new Color(0.16f, 0.33f, 0.20f, 1), new Vector2(0.5f, 0), new Vector2(560, 480), new Vector2(150, 150), 45);
        return root;
    }

    private static void Shape(Transform parent, string name, Color color, Vector2 anchor, Vector2 at, Vector2 size, float angle = 0)
    {
        var img = UIFactory.CreateImage(parent, name, color);
        img.raycastTarget = false;
        img.rectTransform.Place(anchor, at, size);
        img.transform.localAngle = angle;
    }
}
