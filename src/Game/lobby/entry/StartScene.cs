using System.Numerics;
using Engine;

namespace Game.lobby;

/// <summary>
/// The first picture the window shows until the game's own entry scene takes over: a sky, a strip of
/// grass, a house, a tree and the sun from the packed start art, and a line of Chinese and Latin text.
/// </summary>
public static class StartScene
{
    public const string kName = "Start";
    public const string kGreeting = "你好，世界 Hello";

    public static readonly Color kSky = new(0.45f, 0.70f, 0.95f);
    public static readonly Color kTextColor = new(0.08f, 0.08f, 0.20f);

    public static void Register() => SceneManager.Register(kName, Build);

    private static void Build()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0, 0, -10);
        camera.orthographicSize = 5;
        camera.backgroundColor = kSky;

        for (var x = -12; x <= 12; x++)
        {
            AddSprite("Start/ground", new Vector3(x, -4.5f, 0), 1f, 0);
            AddSprite("Start/ground", new Vector3(x, -3.5f, 0), 1f, 0);
        }
        AddSprite("Start/sun", new Vector3(5.5f, 3f, 0), 1.5f, 0);
        AddSprite("Start/house", new Vector3(-3.5f, -1.5f, 0), 2f, 1);
        AddSprite("Start/tree", new Vector3(1.5f, -1.6f, 0), 1.6f, 2);

        var text = new GameObject("Greeting").AddComponent<TextMesh>();
        text.transform.position = new Vector3(0, 2f, 0);
        text.text = kGreeting;
        text.size = 0.9f;
        text.color = kTextColor;
        text.sortingOrder = 10;
    }

    private static void AddSprite(string path, Vector3 at, float scale, int order)
    {
        var sprite = Resources.Load<Sprite>(path);
        if (sprite is null)
        {
            Debug.LogWarning($"Start art '{path}' is missing.");
            return;
        }
        var r = new GameObject(path).AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = order;
        r.transform.position = at;
        r.transform.localScale = new Vector3(scale, scale, 1);
    }
}
