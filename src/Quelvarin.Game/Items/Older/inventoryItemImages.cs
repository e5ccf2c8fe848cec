using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Ui;
using Quelvarin.Game.Ui.Shell;

namespace Quelvarin.Game.Items.Older;

/// <summary>
/// The older item picture catalogue: every picture of the item picture folder by name. The first
/// picture is the default until "no_sprite" comes, which then is.
/// </summary>
public class inventoryItemImages : Behaviour
{
    public const string Folder = "ItemSprites";

    public readonly Dictionary<string, Sprite> item_images = new(StringComparer.Ordinal);
    public Sprite? default_item;

    private bool loaded;

    protected override void Start() => Load();

    /// <summary>The picture of a name, or (logged) the default picture.</summary>
    public Sprite? getImageWithName(string name)
    {
        Load();
        if (name != null && item_images.TryGetValue(name, out var sprite))
        {
            return sprite;
        }

        Log.Error("Item image with name " + name + " not found.");
        return default_item;
    }

    private void Load()
    {
        if (loaded)
        {
            return;
        }

        loaded = true;
        var prefix = Folder.Length + 1;
        foreach (var id in Resources.Index.IdsUnder(Folder))
        {
            var name = id[prefix..];
            if (UiSprites.FromTexture(Res_ResourceManager.Singleton().GetItemSprite(name)) is not { } sprite)
            {
                continue;
            }

            item_images[name] = sprite;
            default_item = name == Res_ResourceManager.NoSprite ? sprite : default_item ?? sprite;
        }
    }
}
