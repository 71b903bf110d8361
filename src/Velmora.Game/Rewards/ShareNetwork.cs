using Velmora.Game.Data;
using Velmora.Platform.Core;
using Velmora.Platform.Services;

namespace Velmora.Game.Rewards;

/// <summary>
/// Shares the game the desktop way: its store link goes on the clipboard and a notice says so. Nothing is saved,
/// paid or logged here (the free-coins popup's share visit pays when the player leaves and comes back).
/// </summary>
public sealed class ShareNetwork : Behaviour
{
    /// <summary>The link shared; the game's store page.</summary>
    public string link = GameConstant.LINK_ANDROID;

    /// <summary>The other store's page; kept beside <see cref="link"/>, nothing shares it.</summary>
    public string iosLink = GameConstant.LINK_IOS;

    public void shareText()
    {
        var engine = GameObject.Engine;
        try
        {
            engine.GetService<IClipboard>()?.SetText(link);
            engine.GetService<InGameNotices>()?.Show("Link copied", "The game's store link is on your clipboard: paste it wherever you share.");
        }
        catch (Exception e)
        {
            engine.Log.Warn($"Share dropped: {e.Message}");
        }
    }
}
