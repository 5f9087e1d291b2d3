/*
 * Turns interpolated strings into encoded markup and sets a page body into the console's common
 * frame. A call to Html.Of makes the language build an Html value, feeding it literal parts and
 * holes in turn; Of then returns the collected text as Raw, which can be nested in a further call
 * without being encoded twice. Layout.Page builds the finished document this way. The style sheet,
 * its hash and the content security policy belong together: the style element must hold exactly
 * the text that was hashed.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;

namespace Tintara.Server.Console;

/// <summary>HTML already made safe: markup of the console itself, never text from outside.</summary>
public readonly record struct Raw(string Html)
{
    /// <summary>
    /// Replaces the text a record struct would generate, which names the type and its property,
    /// with the markup itself.
    /// </summary>
    public override string ToString() => Html;
}

/// <summary>
/// Builds the console's HTML from interpolated strings in which every hole is HTML-encoded (player names, ids,
/// configuration text, reasons: all of it is hostile input) unless it is already <see cref="Raw"/> markup.
/// </summary>
[InterpolatedStringHandler]
public readonly struct Html
{
    /// <summary>
    /// The struct is passed by value, but its copies share this one builder, so what was appended
    /// before the call to Of is there when ToRaw reads it.
    /// </summary>
    private readonly StringBuilder _sb;

    /// <summary>
    /// Called with the length of the literal text and the number of holes. Sixteen characters per
    /// hole is just a starting capacity; the builder grows when more is needed.
    /// </summary>
    public Html(int literalLength, int formattedCount) => _sb = new StringBuilder(literalLength + formattedCount * 16);

    public Html(int literalLength, int formattedCount, StringBuilder sb) => _sb = sb;

    /// <summary>
    /// Literal parts are written as they stand, so outside text must come in through a hole and not
    /// be joined into the literal beforehand.
    /// </summary>
    public void AppendLiteral(string s) => _sb.Append(s);

    /// <summary>
    /// Chosen by the static type of the hole. Markup held in a variable of type object or Raw? goes
    /// to the generic overload instead and shows up as visible text.
    /// </summary>
    public void AppendFormatted(Raw r) => _sb.Append(r.Html);

    /// <summary>
    /// Formats first and encodes afterwards. The invariant culture makes 1.5 print the same on
    /// every server, and null becomes an empty text, so optional values need no test by the caller.
    /// </summary>
    public void AppendFormatted<T>(T value) => _sb.Append(Encode(value switch
    {
        null => "",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    }));

    public Raw ToRaw() => new(_sb.ToString());

    /// <summary>
    /// The default encoder also escapes quotes, so a value can stand inside a quoted attribute.
    /// Characters outside basic Latin, such as é, become character references that the browser
    /// shows normally.
    /// </summary>
    public static string Encode(string? s) => HtmlEncoder.Default.Encode(s ?? "");

    /// <summary>Markup from an interpolated string, its holes encoded.</summary>
    public static Raw Of(Html h) => h.ToRaw();

    /// <summary>The fragments one after another.</summary>
    public static Raw Join(IEnumerable<Raw> parts) => new(string.Concat(parts.Select(p => p.Html)));

    /// <summary>A time in Unix milliseconds as "yyyy-MM-dd HH:mm:ss" UTC.</summary>
    public static string Time(long ms) => ms <= 0 ? "" : DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>
    /// Cuts to max characters and then adds the ellipsis, so the result can be one longer than max:
    /// "abcdef" with 4 gives "abcd…". Cut before encoding, as the callers do, or a character
    /// reference could be split.
    /// </summary>
    public static string Cut(string s, int max) => s.Length <= max ? s : s[..max] + "…";
}

/// <summary>The frame of every console page: the style sheet, the menu and the operator's sign-out button.</summary>
public static class Layout
{
    public const string Style = """
        body{font:14px/1.45 system-ui,sans-serif;margin:0;color:#1d2330;background:#f4f6fa}
        header{background:#243047;color:#fff;padding:10px 20px;display:flex;gap:18px;align-items:center;flex-wrap:wrap}
        header b{font-size:16px;margin-right:12px}
        header a{color:#d6e2ff;text-decoration:none}header a.on{color:#fff;border-bottom:2px solid #7fb0ff}
        header form{margin-left:auto;display:flex;gap:10px;align-items:center}
        main{padding:18px 22px;max-width:1200px}
        h1{font-size:20px;margin:4px 0 14px}h2{font-size:16px;margin:22px 0 8px}
        table{border-collapse:collapse;background:#fff;margin:6px 0 12px;min-width:420px}
        th,td{border:1px solid #d7dce6;padding:4px 9px;text-align:left;vertical-align:top}
        th{background:#e9edf5;font-weight:600}
        td.n{text-align:right;font-variant-numeric:tabular-nums}td.t{white-space:nowrap}
        tr.hidden td{background:#fff3f0;color:#8a3b2b}
        .tag{display:inline-block;padding:0 6px;border-radius:8px;font-size:12px;background:#ffd9cf;color:#8a2b14}
        .ok{background:#e3f6e8;border:1px solid #9bd3a9;padding:8px 12px;margin:8px 0}
        .err{background:#fde8e4;border:1px solid #eba897;padding:8px 12px;margin:8px 0}
        form.box{background:#fff;border:1px solid #d7dce6;padding:12px 14px;margin:8px 0;max-width:760px}
        label{display:block;margin:6px 0 2px;font-weight:600}
        input[type=text],input[type=password],input[type=search],textarea,select{font:inherit;padding:4px 6px;border:1px solid #b9c1d0;border-radius:3px;box-sizing:border-box}
        input[type=text],input[type=password],textarea{width:100%}
        textarea{font-family:ui-monospace,monospace;font-size:12px;min-height:3.2em}
        button{font:inherit;padding:4px 14px;border:1px solid #3b5ba5;background:#4a6fc7;color:#fff;border-radius:3px;cursor:pointer}
        button.danger{background:#b8442e;border-color:#8f2f1d}
        header button{background:transparent;border-color:#7f8fb0}
        pre{background:#fff;border:1px solid #d7dce6;padding:8px;overflow:auto;max-height:320px;font-size:12px}
        .muted{color:#6b7385}.row{display:flex;gap:8px;align-items:end;flex-wrap:wrap}
        """;

    /// <summary>The style sheet's hash for the page's content security policy (no other style or script runs).</summary>
    public static readonly string StyleHash = "sha256-" + Convert.ToBase64String(SHA256.HashData(Encoding.UTF8.GetBytes(Style)));

    /// <summary>
    /// Must stay below StyleHash, because static fields are initialized in the order they are
    /// written and the hash would still be null here. With 'none' as the default, scripts and
    /// inline style attributes are refused by a browser that gets this policy.
    /// </summary>
    public static readonly string Policy = "default-src 'none'; style-src '" + StyleHash + "'; img-src 'self'; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";

    /// <summary>
    /// The order here is the order in the menu. Page marks an entry when its path equals current
    /// exactly.
    /// </summary>
    private static readonly (string Path, string Title)[] s_menu =
    {
        ("/console", "Health"), ("/console/players", "Players"), ("/console/boards", "Boards"),
        ("/console/config", "Configuration"), ("/console/products", "Products"), ("/console/audit", "Audit log"),
    };

    /// <summary>
    /// Without an operator the page has neither menu nor sign-out form. Title is plain text and
    /// encoded in both places it appears, while body is inserted as finished markup.
    /// </summary>
    public static string Page(string title, Raw body, Operator? who = null, string? csrf = null, string? current = null)
    {
        var menu = who == null ? new Raw("") : Html.Join(s_menu.Select(m => Html.Of($"<a href=\"{m.Path}\"{new Raw(m.Path == current ? " class=\"on\"" : "")}>{m.Title}</a>")));
        var signOut = who == null ? new Raw("") : Html.Of($"<form method=\"post\" action=\"/console/logout\"><span>{who.DisplayName}</span><input type=\"hidden\" name=\"csrf\" value=\"{csrf}\"><button type=\"submit\">Sign out</button></form>");
        // The style goes in as Raw with nothing around it, since encoding or even one added space
        // would change the text and the browser would reject it against the hash.
        return Html.Of($"""
            <!doctype html>
            <html lang="en"><head><meta charset="utf-8"><meta name="viewport" content="width=device-width, initial-scale=1">
            <title>{title} · Tintara console</title><style>{new Raw(Style)}</style></head>
            <body><header><b>Tintara console</b>{menu}{signOut}</header>
            <main><h1>{title}</h1>
            {body}
            </main></body></html>
            """).Html;
    }

    /// <summary>The hidden field that carries the session's request token in a form.</summary>
    public static Raw Csrf(string csrf) => Html.Of($"<input type=\"hidden\" name=\"csrf\" value=\"{csrf}\">");
}
