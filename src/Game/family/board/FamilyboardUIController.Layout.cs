using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;
using Game.world;

namespace Game.family;

// The board's templates: the panel (title, close, the list with its pull indicator, the reply bar, the
// figures' space), a post element with its avatar slot and buttons, the avatar and the activity indicator.
// Sizes are reference units of the 1920 × 1080 canvas; the panel covers the lobby with a margin.
public sealed partial class FamilyboardUIController
{
    public const string kTemplate = "UI/FamilyBoard";
    public const string kPostTemplate = "UI/FamilyBoardPost";
    public const string kAvatarTemplate = "UI/FamilyBoardAvatar";
    public const string kActivityTemplate = "UI/FamilyBoardActivity";
    public const float kMargin = 20, kHeaderHeight = 90, kBarHeight = 100, kCloseWidth = 160;
    public const float kAvatarWidth = 190, kActionsWidth = 160, kPostMinHeight = 300;
    private const float kAvatarLine = 34;
    // The figure's band at the top of the avatar: the figure fits it, and the poster's age moves it down by
    // up to 91 units (an adult stands lower than a child); the name and the other lines stand below the
    // lowest place it takes.
    private const float kFigureTop = 6, kFigureHeight = 76, kFigureMostDrop = 91;
    private const float kTextPadding = 16;
    private static readonly Color kPost = new(0.1f, 0.11f, 0.14f, 1);
    private static readonly Color kList = new(0, 0, 0, 0.25f);

    /// <summary>Registers the panel and its parts.</summary>
    public static void Register()
    {
        Resources.RegisterTemplate(kAvatarTemplate, BuildAvatar);
        Resources.RegisterTemplate(kPostTemplate, BuildPost);
        Resources.RegisterTemplate(kActivityTemplate, BuildActivity);
        Resources.RegisterTemplate(kTemplate, BuildPanel);
    }

    private static GameObject BuildPanel()
    {
        var root = ScreenLayout.Root("FamilyBoard", ScreenLayout.kDim);
        var ui = root.AddComponent<FamilyboardUIController>();
        ui.PostTemplate = Resources.Load<GameObject>(kPostTemplate);
        ui.ActivityUnderwayTemplate = Resources.Load<GameObject>(kActivityTemplate);

        // The lobby has no world: the figures' definitions come from a manager of the panel's own.
        ui.map = ObjectController.CreatePreviewWorld(root.transform);

        var window = UIFactory.CreateImage(root.transform, "Window", ScreenLayout.kWindow);
        window.rectTransform.Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-2 * kMargin, -2 * kMargin));
        // The title in the middle: the corner on the left may hold the SDK stand-in's account button.
        var title = TranslatedLabel.Create(window.transform, "Title", "Family Board", 48, ScreenLayout.kTitle, ETextAnchor.MiddleCenter);
        title.rectTransform.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(-2 * (kCloseWidth + 2 * kMargin), kHeaderHeight));
        title.resizeTextForBestFit = true;
        (title.resizeTextMinSize, title.resizeTextMaxSize) = (ScreenLayout.kLeastTextSize, 48);
        // One line, shrunk to the width: upright the room between the corners is narrow, and a size that fits
        // wrapped would break a word, or a Chinese title, over two lines.
        title.horizontalOverflow = EHorizontalWrapMode.Overflow;
        title.raycastTarget = false;
        var close = TranslatedLabel.CreateButton(window.transform, "CloseButton", "Close", 32);
        close.Rect().Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-kMargin, -12), new Vector2(kCloseWidth, kHeaderHeight - 24));
        ui.CloseButton = close;

        // The list over the reply input, which takes its room from the list while it is open; the pull
        // indicator sits behind the list's content at its bottom.
        var body = UIFactory.CreateElement(window.transform, "Body");
        body.Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0, (kBarHeight - kHeaderHeight) / 2),
            new Vector2(-2 * kMargin, -kHeaderHeight - kBarHeight));
        var rows = body.gameObject.AddComponent<VerticalLayoutGroup>();
        rows.spacing = 12;
        (rows.childControlWidth, rows.childForceExpandWidth, rows.childControlHeight, rows.childForceExpandHeight) = (true, true, true, false);
        var list = UIFactory.CreateImage(body.transform, "PostList", kList);
        list.gameObject.AddComponent<LayoutElement>().flexibleHeight = 1;
        var sr = list.gameObject.AddComponent<ScrollRect>();
        (sr.horizontal, sr.vertical, sr.movementType, sr.scrollSensitivity) = (false, true, EMovementType.Elastic, 100);
        var indicator = UIFactory.CreateElement(list.transform, "BottomRollingIndicator");
        indicator.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(48, 48));
        var arrow = UIFactory.CreateImage(indicator.transform, "Handle", ScreenLayout.kTitle);
        arrow.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(36, 36));
        arrow.raycastTarget = false;
        ui.BottomRollingIndicator = indicator.transform;
        var viewport = UIFactory.CreateElement(list.transform, "Viewport");
        viewport.Stretch();
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = UIFactory.CreateElement(viewport.transform, "Content");
        content.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var posts = content.gameObject.AddComponent<VerticalLayoutGroup>();
        posts.spacing = 12;
        posts.padding = new RectOffset(12, 12, 12, 12);
        (posts.childControlWidth, posts.childForceExpandWidth, posts.childControlHeight, posts.childForceExpandHeight) = (true, true, true, false);
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = EFitMode.PreferredSize;
        (sr.viewport, sr.content) = (viewport, content);
        ui.ContentAnchor = content;
        ui.scrollView = list.gameObject.AddComponent<ScrollView>();
        ui.scrollView.scrollRect = sr;

        // The reply bar: the input and Cancel while open, Reply always (it sends while the bar is open).
        var reply = TranslatedLabel.CreateButton(window.transform, "ReplyButton", "Reply", 32);
        reply.Rect().Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-kMargin, 14), new Vector2(200, 72));
        ui.ReplyButton = reply;
        var cancel = TranslatedLabel.CreateButton(window.transform, "CancelButton", "Cancel", 32);
        cancel.Rect().Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-kMargin - 216, 14), new Vector2(180, 72));
        ui.CancelButton = cancel;
        var bar = UIFactory.CreateElement(body.transform, "InputBar");
        bar.gameObject.AddComponent<LayoutElement>().preferredHeight = 72;
        var input = UIFactory.CreateInputField(bar.transform, "InputField", "", kReplyCharacterLimit, 28);
        input.Rect().Stretch();
        ui.inputField = input;
        ui.InputBar = bar;
        bar.gameObject.SetActive(false);

        var objects = UIFactory.CreateElement(root.transform, "Objects");
        objects.Stretch();
        objects.gameObject.AddComponent<CanvasObjectSpace>();
        ui.objectRoot = objects.transform;
        return root;
    }

    private static GameObject BuildPost()
    {
        var post = UIFactory.CreateImage(null!, "Post", kPost);
        post.raycastTarget = false;
        var ui = post.gameObject.AddComponent<FamilyboardPostElement>();
        // Wide, the text stands between the avatar and the buttons; upright, under them across the post.
        var padding = post.gameObject.AddComponent<UprightPostPadding>();
        (padding.wideLeft, padding.wideRight, padding.wideTop) = ((int)kAvatarWidth + 8, (int)kActionsWidth + 8, (int)kTextPadding);
        (padding.uprightLeft, padding.uprightRight, padding.uprightTop) = ((int)kTextPadding, (int)kTextPadding, (int)kPostMinHeight);
        padding.bottom = (int)kTextPadding;
        var lines = post.gameObject.AddComponent<VerticalLayoutGroup>();
        lines.padding = new RectOffset(padding.wideLeft, padding.wideRight, padding.wideTop, padding.bottom);
        (lines.childControlWidth, lines.childForceExpandWidth, lines.childControlHeight, lines.childForceExpandHeight) = (true, true, true, false);
        post.gameObject.AddComponent<LayoutElement>().minHeight = kPostMinHeight;
        var text = UIFactory.CreateText(post.transform, "Text", "", 30, UIFactory.kTextColor, ETextAnchor.UpperLeft);
        text.raycastTarget = false;
        ui.text = text;

        var slot = UIFactory.CreateElement(post.transform, "Avatar");
        slot.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        slot.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(4, 0), new Vector2(kAvatarWidth, kPostMinHeight));
        var avatar = slot.gameObject.AddComponent<AvatarElement>();
        var avatarRoot = UIFactory.CreateElement(slot.transform, "AvatarRoot");
        avatarRoot.Stretch();
        avatar.avatarRoot = avatarRoot.gameObject;
        var anchor = UIFactory.CreateElement(avatarRoot.transform, "AvatarAnchor");
        anchor.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -kFigureTop), new Vector2(96, kFigureHeight));
        avatar.avatarAnchor = anchor;
        avatar.personElementControllerTemplate = Resources.Load<GameObject>(kAvatarTemplate);
        Text Line(string name, float y, int size, Color color)
        {
            var line = UIFactory.CreateText(avatarRoot.transform, name, "", size, color, ETextAnchor.MiddleCenter);
            line.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, y), new Vector2(kAvatarWidth - 10, kAvatarLine));
            line.resizeTextForBestFit = true;
            (line.resizeTextMinSize, line.resizeTextMaxSize) = (ScreenLayout.kLeastTextSize, size);
            line.raycastTarget = false;
            return line;
        }
        // Three lines under the figure, each as high as a line of the least text size: the name's top, 110
        // units up, stands 17 below the figure's lowest place (6 + 76 + 91 down from the top of the 300).
        avatar.playerName = Line("PlayerName", 4 + 2 * (kAvatarLine + 2), 28, ScreenLayout.kTitle);
        avatar.relation = Line("Relation", 4 + kAvatarLine + 2, ScreenLayout.kLeastTextSize, UIFactory.kTextColor);
        avatar.death = Line("Death", 4, ScreenLayout.kLeastTextSize, UIFactory.kTextColor);
        ui.avatar = avatar;

        var actions = UIFactory.CreateElement(post.transform, "Actions");
        actions.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        actions.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-4, 0), new Vector2(kActionsWidth, kPostMinHeight));
        var likes = UIFactory.CreateText(actions.transform, "LikesCounter", "0", 26, ScreenLayout.kTitle, ETextAnchor.MiddleCenter);
        likes.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(kActionsWidth - 10, 36));
        likes.raycastTarget = false;
        ui.likesCounter = likes;
        Button Action(string name, string term, float y)
        {
            var button = TranslatedLabel.CreateButton(actions.transform, name, term, 26);
            button.Rect().Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(kActionsWidth - 10, 56));
            if (button.GetComponentInChildren<Text>(true) is { } label)
            {
                label.resizeTextForBestFit = true;
                (label.resizeTextMinSize, label.resizeTextMaxSize) = (ScreenLayout.kLeastTextSize, 26);
            }
            return button;
        }
        ui.LikeButton = Action("LikeButton", "Like", -52);
        // Flag for others' posts, Delete for one's own: one of the two shows, in the same place.
        ui.FlagButton = Action("FlagButton", "Flag", -118);
        ui.DeleteButton = Action("DeleteButton", "Delete", -118);
        ui.DeleteButton.gameObject.SetActive(false);
        return post.gameObject;
    }

    private static GameObject BuildAvatar()
    {
        var avatar = UIFactory.CreateElement(null!, "AvatarPerson");
        avatar.Stretch();
        var ui = avatar.gameObject.AddComponent<AvatarPersonController>();
        var at = UIFactory.CreateElement(avatar.transform, "Unpressed");
        at.Stretch();
        ui.unpressedPersonRect = at;
        var view = UIFactory.CreateElement(avatar.transform, "Figure").gameObject.AddComponent<CanvasObjectView>();
        view.rectTransform.Stretch();
        ui.figureView = view;
        return avatar.gameObject;
    }

    private static GameObject BuildActivity()
    {
        var spot = UIFactory.CreateElement(null!, "ActivityUnderway");
        spot.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-kMargin - 240, -kMargin - kHeaderHeight / 2), new Vector2(44, 44));
        var square = UIFactory.CreateImage(spot.transform, "Spinner", ScreenLayout.kTitle);
        square.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(30, 30));
        square.raycastTarget = false;
        square.gameObject.AddComponent<ActivitySpinner>();
        return spot.gameObject;
    }
}
