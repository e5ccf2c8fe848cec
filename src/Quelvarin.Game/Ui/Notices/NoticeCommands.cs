using Quelvarin.Engine;
using Quelvarin.Game.Net;
using Quelvarin.Game.Ui.Shell;

namespace Quelvarin.Game.Ui.Notices;

/// <summary>
/// The server's "notification" on the strip of toasts (text, item picture key or empty, important
/// flag, sound id) and its "news" on the scene's news window (version, then text).
/// </summary>
public sealed class NoticeCommands : INoticeCommands
{
    private readonly UI_Notification_Controller notifications;

    public NoticeCommands(UI_Notification_Controller notifications) => this.notifications = notifications;

    /// <summary>"notification:text[|picture|important|sound]": the text alone is a plain toast without picture or sound.</summary>
    public void OnNotification(List<string> fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        var text = CommandFieldParsing.Text(fields, 0);
        var key = fields.Count > 1 ? CommandFieldParsing.Text(fields, 1) : string.Empty;
        var important = fields.Count > 2 && CommandFieldParsing.Flag(fields, 2);
        var sound = fields.Count > 3 ? CommandFieldParsing.Text(fields, 3) : string.Empty;
        var picture = key.Length == 0 ? null : UiSprites.FromTexture(Res_ResourceManager.Singleton().GetItemSprite(key));
        notifications.AddNotification(picture, TextCap.Cut(text, TextCap.Notice, markup: true), important, sound.Length == 0 ? null : sound);
    }

    public void OnNews(List<string> fields)
    {
        var version = CommandFieldParsing.Text(fields, 0);
        var text = CommandFieldParsing.Text(fields, 1);
        if (EngineObject.FindObjectOfType<UI_News_Controller>(true) is { } news)
        {
            news.SetNewsVersion(version);
            news.SetNews(text);
        }
    }
}
