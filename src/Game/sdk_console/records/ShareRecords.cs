using Game.sdk;

namespace Game.sdk_console;

/// <summary>A share link the SDK builds: the link, its QR code (Base64 picture) and what to show with it.</summary>
public sealed class ShareData : QenParam
{
    public string? url { get; set; }
    public string? qrdata { get; set; }
    public string? qrcode { get; set; }
    public string? fullurl { get; set; }
    public string? iconurl { get; set; }
    public string? title { get; set; }
    public string? desc { get; set; }

    public ShareData() { }

    public ShareData(string? jsonStr) : base(jsonStr) { }

    public static implicit operator ShareData(string? jsonStr) => new(jsonStr);
}

/// <summary>Content handed to an outside app, with who shares it.</summary>
public sealed class ShareItem : QenParam
{
    public string? shareType { get; set; }
    public string? title { get; set; }
    public string? desc { get; set; }
    public string? link { get; set; }
    public string? imagePath { get; set; }
    public string? imageUrl { get; set; }
    public string? thumbPath { get; set; }
    public string? uid { get; set; }
    public string? roleId { get; set; }
    public string? roleName { get; set; }
    public string? serverId { get; set; }

    public ShareItem() { }

    public ShareItem(string? jsonStr) : base(jsonStr) { }

    public static implicit operator ShareItem(string? jsonStr) => new(jsonStr);
}

/// <summary>The kinds of shared content.</summary>
public static class ShareType
{
    public const string text = "text";
    public const string link = "link";
    public const string image = "image";
    public const string image_with_text = "imageWithText";
}

/// <summary>The answer codes of a share.</summary>
public static class ShareStateCode
{
    public const int SHARE_SUCC = 1;
    public const int SHARE_FAIL = -1;
    public const int SHARE_CANCEL = -2;
    public const int SHARE_DIALOG_ON_SHOW_SUCC = 2;
    public const int SHARE_DIALOG_ON_SHOW_FAIL = 3;
    public const int SHARE_DIALOG_ON_CANCEL_SHARE = 4;
    public const int SHARE_DIALOG_ON_CLICK_SHARE_TO = 5;
}

/// <summary>Builds the items to share, each with only its own properties set.</summary>
public static class ShareFactory
{
    public static ShareItem createText(string? text) => new() { shareType = ShareType.text, desc = text };

    public static ShareItem createLink(string? title, string? desc, string? link, string? thumbPath)
        => new() { shareType = ShareType.link, title = title, desc = desc, link = link, thumbPath = thumbPath };

    public static ShareItem createImage(string? imagePath) => new() { shareType = ShareType.image, imagePath = imagePath };

    public static ShareItem createImageWithText(string? imagePath, string? text)
        => new() { shareType = ShareType.image_with_text, imagePath = imagePath, desc = text };
}
