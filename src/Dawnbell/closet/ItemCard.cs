/*
 * Builds a closet card out of UI nodes and keeps it in step with the item it stands for. Create is
 * the way in: it fills the fields the other methods rely on, but leaves both labels empty and the
 * picture area a plain colour. Show then writes the texts and outline, and can be called again
 * whenever the language or state changes. ShowPicture works independently of it and may come
 * later, once a picture file has been fetched.
 */
using System.Numerics;
using Dawnbell.Content;
using Dawnbell.Engine;
using Dawnbell.Localization;
using Dawnbell.Screens;
using Dawnbell.Screens.UI;

namespace Dawnbell.Closet;

/// <summary>One item of the closet: its picture, its name in the menu language and its state; a press chooses it.</summary>
public sealed class ItemCard : Component
{
    private Image picture = null!;
    private Image frame = null!;
    private Label name = null!;
    private Label state = null!;
    private ItemData item = null!;
    /// <summary>
    /// Held by this card from a successful load until Release hands it back; null while no picture
    /// is shown.
    /// </summary>
    private TextureHandle? texture;

    public static ItemCard Create(Node parent, ItemData item, Vector2 topLeft, Vector2 size, Action onClick)
    {
        var node = UiKit.At(parent, item.itemID, topLeft, size);
        var card = node.AddComponent<ItemCard>();
        card.item = item;
        card.frame = UiKit.Card(node);
        node.AddComponent<Button>().Clicked += onClick;
        // The picture is 30 units in from each side and a quarter taller than wide: a card 360
        // wide gets a picture of 300 by 375.
        var pictureNode = UiKit.At(node, "Picture", new Vector2(30, 24), new Vector2(size.X - 60, (size.X - 60) * 5 / 4));
        card.picture = pictureNode.AddComponent<Image>();
        card.picture.Color = Theme.SurfaceVariant;
        card.picture.PreserveAspect = true;
        card.name = UiKit.Text(UiKit.At(node, "Name", new Vector2(16, size.Y - 150), new Vector2(size.X - 32, 80)), "Text", "", Theme.TextBody, Theme.TextPrimary);
        card.name.ShrinkToFit = true;
        card.state = UiKit.Text(UiKit.At(node, "State", new Vector2(16, size.Y - 74), new Vector2(size.X - 32, 56)), "Text", "", Theme.TextCaption, Theme.TextSecondary);
        return card;
    }

    /// <summary>Shows a picture: a resource path of the program, or a file (an absolute path); nothing for null.</summary>
    public void ShowPicture(string? path)
    {
        // A fetched picture can arrive after the card is gone, so a destroyed card ignores it.
        // Null leaves any current picture in place.
        if (path is null || IsDestroyed)
        {
            return;
        }

        var textures = World.Host.Textures;
        var loaded = Path.IsPathRooted(path) ? textures.LoadInBackground(path, ImageUse.Picture, out var refusal) : textures.LoadAsset(path);
        if (loaded is null)
        {
            Log.Warning($"ItemCard - the picture {path} of {item.itemID} cannot be shown");
            return;
        }

        // The old texture is released only after the new one has loaded, so a failed load keeps
        // the previous picture.
        Release();
        texture = loaded;
        picture.Texture = loaded;
        picture.Color = Color.White;
        World.RequestFrames();
    }

    /// <summary>Shows the name in <paramref name="language"/> and the state.</summary>
    public void Show(LanguageType language, ItemState itemState, bool voiceSet)
    {
        name.Text = item.ItemName((int)language);
        var key = itemState switch
        {
            ItemState.Worn => voiceSet ? "closet.state.inUse" : "closet.state.worn",
            ItemState.Downloaded => "closet.state.downloaded",
            _ => "closet.state.toDownload",
        };
        state.Text = World.Localization.GetValue(key);
        state.Color = itemState == ItemState.Worn ? Theme.Accent : Theme.TextSecondary;
        frame.OutlineColor = itemState == ItemState.Worn ? Theme.Accent : frame.OutlineColor;
        // The width switches the outline: 6 when worn, 0 otherwise, while the colour keeps its
        // last value.
        frame.OutlineWidth = itemState == ItemState.Worn ? 6 : 0;
    }

    protected override void OnDestroy() => Release();

    private void Release()
    {
        if (texture is { } old)
        {
            World.Host.Textures.Release(old);
            // Clearing the field keeps a later OnDestroy from releasing the same handle twice.
            texture = null;
        }
    }
}
