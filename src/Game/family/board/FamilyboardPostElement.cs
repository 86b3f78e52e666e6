using Engine;
using Engine.UI;

namespace Game.family;

/// <summary>One element of the board's list: a post (text, likes, its buttons and the poster's avatar) or a placeholder text.</summary>
public sealed class FamilyboardPostElement : Component
{
    public Text? text;
    public AvatarElement? avatar;
    public Text? likesCounter;
    public Button? LikeButton;
    public Button? FlagButton;
    public Button? DeleteButton;
    /// <summary>The post's id; 0 for a placeholder.</summary>
    public int postId;
    /// <summary>The post's <see cref="Post.updatedAt"/>; empty for a placeholder.</summary>
    public string updateTime = "";
}

/// <summary>The avatar slot of a post: the poster's name, generation and age, and a place for the figure.</summary>
public sealed class AvatarElement : Component
{
    public Text? playerName;
    public Text? relation;
    public Text? death;
    /// <summary>Where the figure is made; moved by the poster's age.</summary>
    public RectTransform? avatarAnchor;
    /// <summary>Shown only while it overlaps the list's viewport.</summary>
    public GameObject? avatarRoot;
    public GameObject? personElementControllerTemplate;
    public AvatarPersonController? elm;
}

/// <summary>A reply bar of its own (input, send and close); the board keeps its reply bar in its own fields and does not use this.</summary>
public sealed class ReplyPanelController : Component
{
    public InputField? inputField;
    public Button? ReplyButton;
    public Button? CloseButton;
}

/// <summary>Turns its object steadily: the board's activity indicator.</summary>
public sealed class ActivitySpinner : Component
{
    public float degreesPerSecond = -240;

    protected override void Update() => transform.localAngle += degreesPerSecond * Time.deltaTime;
}
