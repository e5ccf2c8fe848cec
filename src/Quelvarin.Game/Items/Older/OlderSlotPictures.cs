using Quelvarin.Engine.Ui;

namespace Quelvarin.Game.Items.Older;

/// <summary>The picture rule of the slots that keep a default picture while empty (equipment and ingredient slots).</summary>
internal static class OlderSlotPictures
{
    /// <summary>An item's picture is shown and can be dragged; without one the default picture shows, no drag and no shine.</summary>
    public static void ShowOrDefault(UI_Inventory_Item_Slot slot, Sprite? sprite, Sprite? defaultSprite)
    {
        var picture = slot.Picture;
        if (picture?.slot_sprite == null)
        {
            return;
        }

        if (sprite != null)
        {
            picture.slot_sprite.Sprite = sprite;
            picture.slot_sprite.GameObject.SetActive(true);
            picture.EnableDrag();
            return;
        }

        picture.slot_sprite.Sprite = defaultSprite;
        picture.slot_sprite.GameObject.SetActive(defaultSprite != null);
        picture.DisableDrag();
        picture.setShineLevel(0f);
    }
}
