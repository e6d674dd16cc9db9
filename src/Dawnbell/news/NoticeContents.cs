using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Platform;
using Dawnbell.Screens;
using Dawnbell.Screens.UI;

namespace Dawnbell.News;

/// <summary>
/// The view of one news item (in the pop-up, the notification panel and the news screen): its date, title and message,
/// and its picture when it has one; a tap on the picture opens the item's link (http and https only) with the desktop's handler.
/// </summary>
public sealed class NoticeContents : Component
{
    private TextureHandle? picture;

    public Label dateText { get; private set; } = null!;

    public Label headText { get; private set; } = null!;

    public Label messageText { get; private set; } = null!;

    public Image image { get; private set; } = null!;

    /// <summary>The picture's frame, shown exactly when the item has a picture.</summary>
    public Node pictureFrame { get; private set; } = null!;

    /// <summary>The link a tap on the picture opens; null for none.</summary>
    public Uri? Link { get; private set; }

    /// <summary>The item file this view shows.</summary>
    public string FileName { get; private set; } = "";

    /// <summary>Builds an empty view of <paramref name="size"/> at <paramref name="topLeft"/> in <paramref name="parent"/>.</summary>
    public static NoticeContents Build(Node parent, string name, Vector2 topLeft, Vector2 size)
    {
        var node = UiKit.At(parent, name, topLeft, size);
        UiKit.Card(node, Theme.RadiusMedium);
        var pictureSide = Math.Min(size.Y - 40, 300);
        var frame = UiKit.At(node, "Picture", new Vector2(size.X - pictureSide - 24, 20), new Vector2(pictureSide, pictureSide));
        frame.AddComponent<Image>().Color = Theme.SurfaceVariant;
        var photo = UiKit.Fill(frame, "Image", 6);
        var photoImage = photo.AddComponent<Image>();
        photoImage.PreserveAspect = true;
        photoImage.Color = Color.White.WithAlpha(0);
        var view = node.AddComponent<NoticeContents>();
        photo.AddComponent<Button>().Clicked += view.OnClickPicture;
        var textWidth = size.X - pictureSide - 96;
        var lineHeight = Math.Min(64, size.Y / 4);
        view.dateText = UiKit.Text(UiKit.At(node, "Date", new Vector2(40, 16), new Vector2(textWidth, lineHeight * 0.8f)), "Text", "", Theme.TextCaption, Theme.TextSecondary, TextAnchor.MiddleLeft);
        view.headText = UiKit.Text(UiKit.At(node, "Title", new Vector2(40, 16 + (lineHeight * 0.8f)), new Vector2(textWidth, lineHeight)), "Text", "", Theme.TextBody, Theme.TextPrimary, TextAnchor.MiddleLeft);
        view.headText.ShrinkToFit = true;
        var messageTop = 24 + (lineHeight * 1.8f);
        view.messageText = UiKit.Text(UiKit.At(node, "Message", new Vector2(40, messageTop), new Vector2(textWidth, Math.Max(lineHeight, size.Y - messageTop - 16))), "Text", "", Theme.TextCaption, Theme.TextSecondary, TextAnchor.UpperLeft);
        view.messageText.Wrap = true;
        view.messageText.ShrinkToFit = true;
        view.image = photoImage;
        view.pictureFrame = frame;
        frame.SetActive(false);
        return view;
    }

    /// <summary>Downloads the item file <paramref name="fileName"/> and fills the view when it arrives (a failure leaves it empty, logged).</summary>
    public void Load(string fileName)
    {
        FileName = fileName;
        World.News.RequestText(World.News.GetPath(fileName), text =>
        {
            if (IsDestroyed)
            {
                return;
            }

            if (NewsContents.FromJson(text) is { } item)
            {
                Fill(item);
            }
            else
            {
                Engine.Log.Warning($"NoticeContents - the news item {fileName} is not a news item; its view stays empty.");
            }
        });
    }

    /// <summary>Shows <paramref name="item"/>; its picture is fetched when it has one.</summary>
    public void Fill(NewsContents item)
    {
        ArgumentNullException.ThrowIfNull(item);
        dateText.Text = item.date;
        headText.Text = item.title;
        messageText.Text = item.message;
        pictureFrame.SetActive(item.imageName.Length > 0);
        Link = null;
        if (item.imageName.Length > 0)
        {
            World.News.RequestPicture(World.News.GetPath(item.imageName), path => ShowPicture(path, item.url));
        }

        World.RequestFrames();
    }

    public void OnClickPicture()
    {
        if (Link is { } link)
        {
            World.UiSound.Play(Sound.SoundController.SE.BUTTON_OK);
            Browser.For(World).Open(link);
        }
    }

    protected override void OnDestroy()
    {
        if (picture is { } texture)
        {
            World.Host.Textures.Release(texture);
            picture = null;
        }
    }

    private void ShowPicture(string? path, string url)
    {
        if (IsDestroyed || path is null)
        {
            return;
        }

        if (World.Host.Textures.LoadInBackground(path, ImageUse.Picture, out var refusal) is not { } texture)
        {
            Engine.Log.Warning($"NoticeContents - the picture of {FileName} cannot be shown: {refusal}");
            return;
        }

        if (picture is { } old)
        {
            World.Host.Textures.Release(old);
        }

        picture = texture;
        image.Texture = texture;
        image.Color = Color.White;
        if (url.Length > 0)
        {
            Link = Browser.WebAddress(url);
            if (Link is null)
            {
                Engine.Log.Warning($"NoticeContents - the link \"{url}\" of {FileName} is not an http or https address; the picture opens nothing.");
            }
        }

        World.RequestFrames();
    }
}
