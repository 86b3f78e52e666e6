using Engine;
using Engine.UI;

namespace Game.tutorial;

/// <summary>
/// The tutorial's screen overlay: one caption and a full-screen black image that can be set, faded in (1 s)
/// and faded out (2 s). Caption and black image hide together with the canvas object; a hidden canvas pauses
/// its fades.
/// </summary>
public sealed class LocalTutorialCanvas : Component
{
    public Canvas? canvas;
    public Text? title;
    public Image? blackscreen;
    /// <summary>Set in the template; the code does not use it.</summary>
    public Image? eatGlowingImagePrefab;
    /// <summary>The plate behind the caption: shown only while the caption has words, so an empty one leaves no bare strip.</summary>
    public Image? captionPlate;

    private bool m_fadingToBlack;
    private float m_lerp;
    private bool m_fadingFromBlack;

    public bool fadingToBlack => m_fadingToBlack;
    public bool fadingFromBlack => m_fadingFromBlack;
    /// <summary>Blackness, 0 clear to 1 black.</summary>
    public float blackness => m_lerp;

    // On waking rather than on the first frame: the lesson machine hides the canvas as soon as it is made, and
    // a caption set before the canvas's first frame must not be wiped when it shows.
    protected override void Awake()
    {
        if (title != null) title.text = "";
        ShowPlate();
        m_fadingToBlack = false;
    }

    /// <summary>Sets the caption and shows the canvas; an empty text still shows it, with no words.</summary>
    public void SetText(string inputText)
    {
        if (title != null) title.text = inputText ?? "";
        ShowPlate();
        gameObject.SetActive(true);
    }

    private void ShowPlate()
    {
        if (captionPlate != null) captionPlate.enabled = title != null && title.text.Length > 0;
    }

    public void SetBlack()
    {
        gameObject.SetActive(true);
        if (blackscreen != null) blackscreen.color = Color.black;
    }

    public void FadeToBlack()
    {
        gameObject.SetActive(true);
        m_lerp = 0;
        m_fadingToBlack = true;
        m_fadingFromBlack = false;
    }

    public void FadeFromBlack()
    {
        gameObject.SetActive(true);
        m_lerp = 1;
        m_fadingFromBlack = true;
        m_fadingToBlack = false;
    }

    protected override void Update()
    {
        if (m_fadingToBlack && m_lerp < 1)
        {
            m_lerp += Time.deltaTime;
            Paint();
        }
        if (m_fadingFromBlack && m_lerp > 0)
        {
            m_lerp -= 0.5f * Time.deltaTime;
            Paint();
        }
    }

    private void Paint()
    {
        if (blackscreen != null) blackscreen.color = Color.Lerp(Color.clear, Color.black, Math.Clamp(m_lerp, 0, 1));
    }
}
