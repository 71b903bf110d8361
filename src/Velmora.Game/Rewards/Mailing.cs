using Velmora.Platform.Core;

namespace Velmora.Game.Rewards;

/// <summary>Asks the developer for a free-coins code: opens the mail program with the subject and body filled in.</summary>
public sealed class Mailing : Behaviour
{
    public const string Subject = "GET FREE COINS CODE";
    public const string Body = "TYPE YOUR NAME TO GET FREE CODE";

    public void EmailUs() => MailLink.Open(GameObject.Engine, Visits.Links(GameObject.Engine).FreeCodeMail, Subject, Body);

    public static string MyEscapeURL(string text) => MailLink.Escape(text);
}

/// <summary>Sends feedback: opens the mail program with the subject and body filled in.</summary>
public sealed class FEED : Behaviour
{
    public const string Subject = "feedback";
    public const string Body = "please type your message here";

    public void EmailUs() => MailLink.Open(GameObject.Engine, Visits.Links(GameObject.Engine).FeedbackMail, Subject, Body);

    public static string MyEscapeURL(string text) => MailLink.Escape(text);
}

/// <summary>A mailto link whose subject and body arrive exactly as written.</summary>
internal static class MailLink
{
    /// <summary>
    /// Percent-encodes everything but the unreserved characters of RFC 3986: a space is %20 and a "+" is %2B, so no
    /// mail program can read a "+" as a space.
    /// </summary>
    public static string Escape(string text) => Uri.EscapeDataString(text ?? "");

    public static string Build(string address, string subject, string body) =>
        $"mailto:{address}?subject={Escape(subject)}&body={Escape(body)}";

    public static void Open(Engine engine, string address, string subject, string body) => Visits.Open(engine, Build(address, subject, body));
}
