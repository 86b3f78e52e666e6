/*
 * Builds the file list's screen in code: a dimmed root, a window with title, close button, list
 * area and overlay, and two hidden templates, one for file rows and one for the gap left by a
 * dragged row. Register gives Resources the builder under kTemplate. The builder also fills the
 * public fields that the rest of the class and AnimationFileRowController rely on.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.core;
using Game.@interface;

namespace Game.animation;

public sealed partial class CustomAnimSelectionUIController
{
    public const string kTemplate = "UI/CustomAnimFiles";
    public static readonly Color kListColor = new(0.9f, 0.9f, 0.88f, 1);

    public static void Register() => Resources.RegisterTemplate(kTemplate, BuildFileList);

    private static GameObject BuildFileList()
    {
        var root = ScreenLayout.Root("CustomAnimFiles", ScreenLayout.kDim);
        var list = root.AddComponent<CustomAnimSelectionUIController>();
        var window = ScreenLayout.Window(root.transform, new Vector2(560, 1000));
        var title = TranslatedLabel.Create(window, "FilesTitle", "Animations", ScreenLayout.kBodySize, ScreenLayout.kTitle, ETextAnchor.MiddleCenter);
        title.rectTransform.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(-140, 56));
        list.closeButton = CustomAnimEditingUIController.Button(window, "CloseButton", "Close", new Vector2(1, 1), new Vector2(-10, -10), 110);
        var area = UIFactory.CreateImage(window, "FileList", kListColor);
        // In the window of 1000 units the title ends 66 below the top and this area starts at 76;
        // it is 914 high and ends 10 above the foot. Fifteen rows of 56 with 14 gaps of 2 take
        // 868, so a full list fits.
        area.rectTransform.Place(new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -76), new Vector2(-20, -86));
        list.fileListRoot = area.rectTransform;
        var v = area.gameObject.AddComponent<VerticalLayoutGroup>();
        v.spacing = 2;
        v.childForceExpandHeight = false;
        // Made after the list area, so it draws over it. Dragged rows and sliding row contents
        // move here, out of the layout group's reach.
        list.overlayRoot = UIFactory.CreateElement(window, "Overlay");
        list.overlayRoot.Stretch();

        // Both templates hang on the root, because Refresh would remove them as surplus children
        // of the list area.
        var rowTemplate = UIFactory.CreateImage(root.transform, "FileRow", new Color(1, 1, 1, 1));
        // Switched off before the row component is added, since its Awake uses deleteButton and
        // dragHandle, which are set only further down.
        rowTemplate.gameObject.SetActive(false);
        rowTemplate.rectTransform.sizeDelta = new Vector2(0, 56);
        rowTemplate.gameObject.AddComponent<LayoutElement>().preferredHeight = 56;
        var row = rowTemplate.gameObject.AddComponent<AnimationFileRowController>();
        var visual = UIFactory.CreateElement(rowTemplate.transform, "Visual");
        visual.Stretch();
        row.visualRoot = visual;
        var handle = UIFactory.CreateImage(visual.transform, "DragHandle", new Color(0.55f, 0.57f, 0.62f, 1));
        handle.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(44, 44));
        row.dragHandle = handle.gameObject.AddComponent<PointerEventDetector>();
        row.nameLabel = UIFactory.CreateText(visual.transform, "Name", "", CustomAnimEditingUIController.kTextSize, Color.black);
        row.nameLabel.raycastTarget = false;
        row.nameLabel.rectTransform.Place(new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(-200, 0));
        row.deleteButton = TranslatedLabel.CreateButton(visual.transform, "DeleteButton", "Delete", CustomAnimEditingUIController.kTextSize);
        row.deleteButton.GetComponent<RectTransform>()!.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-6, 0), new Vector2(140, 46));
        list.fileRowTemplate = row;
        var empty = UIFactory.CreateImage(root.transform, "EmptyRow", new Color(0.75f, 0.75f, 0.72f, 1));
        empty.gameObject.SetActive(false);
        // As high as a file row, so the list keeps its length while this stands in for a dragged
        // one.
        empty.gameObject.AddComponent<LayoutElement>().preferredHeight = 56;
        list.emptyRowTemplate = empty.rectTransform;
        return root;
    }
}
