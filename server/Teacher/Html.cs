/*
 * Builds the teacher pages' markup as strings. Page wraps a body in the whole document, while
 * Form, Field and Notice make the pieces that callers join into that body. Plain text is encoded
 * with E where it enters the markup, but arguments that are markup already, such as body, inner
 * and extra, go in unchanged, so the caller must have encoded the values inside them. For a
 * signed-in teacher Page draws a Form of its own, which asks for a Token, so the request's
 * services must include antiforgery.
 */
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Antiforgery;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace Nestling.Server.Teacher;

/// <summary>The teacher's pages as HTML text: every value from outside goes through <see cref="E"/>.</summary>
internal static class Html
{
    public const string Product = "Nestling 선생님 페이지";

    /// <summary>
    /// Null becomes an empty string, so optional values need no check at the call. Quotes are
    /// encoded as well as angle brackets and ampersands, so the result fits both element text and a
    /// double-quoted attribute. Encode once only: a second pass turns &amp;amp; into &amp;amp;amp;
    /// and the reader sees the entity.
    /// </summary>
    public static string E(string? text) => WebUtility.HtmlEncode(text ?? "");

    /// <summary>The hidden antiforgery field every form carries.</summary>
    public static string Token(HttpContext context)
    {
        // This call may also set the antiforgery cookie that pairs with the hidden field, so it
        // has to run before the response starts. Pages are put together as strings first and
        // written afterwards, which keeps that order.
        var tokens = context.RequestServices.GetRequiredService<IAntiforgery>().GetAndStoreTokens(context);
        return $"<input type=\"hidden\" name=\"{E(tokens.FormFieldName)}\" value=\"{E(tokens.RequestToken)}\">";
    }

    /// <summary>A form that posts to <paramref name="action"/> with its token; <paramref name="inner"/> holds the fields and button.</summary>
    public static string Form(HttpContext context, string action, string inner, string? cssClass = null, bool multipart = false)
        => $"<form method=\"post\" action=\"{E(action)}\"{(cssClass is null ? "" : $" class=\"{cssClass}\"")}{(multipart ? " enctype=\"multipart/form-data\"" : "")}>{Token(context)}{inner}</form>";

    /// <summary>A labelled input; the label names it for screen readers too.</summary>
    public static string Field(string id, string label, string type = "text", string? value = null, bool required = false, string? extra = null)
        => $"<label for=\"{id}\">{E(label)}</label> <input id=\"{id}\" name=\"{id}\" type=\"{type}\"{(value is null ? "" : $" value=\"{E(value)}\"")}{(required ? " required" : "")}{(extra is null ? "" : " " + extra)}>";

    /// <summary>
    /// Empty or null text gives no markup at all, so a caller can join the result without a check.
    /// The error flag picks both the colour class and the role: screen readers announce an alert at
    /// once and a status when they are idle. The text is encoded here, so pass plain words and not
    /// markup.
    /// </summary>
    public static string Notice(string? text, bool error = false)
        => string.IsNullOrEmpty(text) ? "" : $"<p class=\"{(error ? "error" : "notice")}\" role=\"{(error ? "alert" : "status")}\">{E(text)}</p>";

    /// <summary>A whole page: the header names the teacher and offers the sign-out, once signed in.</summary>
    public static IResult Page(HttpContext context, string title, string body, Account? teacher, int status = StatusCodes.Status200OK)
    {
        var sb = new StringBuilder();
        sb.Append("<!doctype html><html lang=\"ko\"><head><meta charset=\"utf-8\">");
        sb.Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">");
        sb.Append($"<title>{E(title)} - {E(Product)}</title><link rel=\"stylesheet\" href=\"/teacher/style.css\"></head><body>");
        sb.Append("<header><a class=\"home\" href=\"/teacher\">").Append(E(Product)).Append("</a>");
        // A null teacher leaves the header with just the home link, and no form or token is made
        // here.
        if (teacher is not null)
        {
            sb.Append($"<span class=\"who\">{E(teacher.Name)} 선생님</span>");
            // Signing out changes state, so it is a posted form with a token and not a link that a
            // prefetch could follow.
            sb.Append(Form(context, "/teacher/logout", "<button type=\"submit\">로그아웃</button>", "inline"));
        }
        sb.Append("</header><main><h1>").Append(E(title)).Append("</h1>").Append(body).Append("</main></body></html>");
        // The status travels with the same layout, so a refused form can be drawn again as a 400
        // and still look like the normal page.
        return Results.Content(sb.ToString(), "text/html; charset=utf-8", Encoding.UTF8, status);
    }

    /// <summary>
    /// One message covers both a page that does not exist and one the teacher may not see, so the
    /// answer does not tell which it was.
    /// </summary>
    public static IResult NotFound(HttpContext context, Account? teacher)
        => Page(context, "찾을 수 없습니다", "<p>찾는 페이지가 없거나 볼 수 없습니다.</p><p><a href=\"/teacher\">처음으로</a></p>", teacher, StatusCodes.Status404NotFound);

    /// <summary>
    /// The class names here are a contract with the strings that build the pages: grid, none, stars
    /// and tries for the tables, box and inline for forms, chart for the figure. Rename one in both
    /// places.
    /// </summary>
    public const string Style = """
        :root { font-family: "NanumGothic", "Noto Sans KR", sans-serif; color: #1d2430; background: #f7f8fa; }
        body { margin: 0; }
        header { display: flex; gap: 1rem; align-items: center; padding: .6rem 1rem; background: #24507a; color: #fff; }
        header a.home { color: #fff; font-weight: bold; text-decoration: none; }
        header .who { margin-left: auto; }
        header button { background: #fff; color: #24507a; }
        main { padding: 1rem 1.5rem; max-width: 110rem; }
        h1 { font-size: 1.5rem; } h2 { font-size: 1.2rem; margin-top: 1.6rem; }
        a { color: #1c4f80; }
        form.inline { display: inline; margin: 0; }
        form.box { background: #fff; border: 1px solid #c9d1dc; border-radius: 6px; padding: .8rem 1rem; margin: .6rem 0; max-width: 42rem; }
        form.box label { display: inline-block; min-width: 6rem; margin: .3rem 0; }
        input, button { font: inherit; padding: .3rem .5rem; }
        button { background: #24507a; color: #fff; border: 0; border-radius: 4px; cursor: pointer; }
        button.danger { background: #a32020; }
        table { border-collapse: collapse; background: #fff; margin: .5rem 0; }
        th, td { border: 1px solid #c9d1dc; padding: .3rem .5rem; text-align: left; vertical-align: middle; }
        th { background: #e8edf3; }
        table.grid td { text-align: center; white-space: nowrap; font-size: .9rem; }
        table.grid td.none { color: #6b7480; }
        .stars { color: #8a5a00; letter-spacing: -1px; }
        .tries { display: block; color: #4a5563; font-size: .75rem; }
        .notice { background: #e6f4ea; border: 1px solid #8cc29d; padding: .5rem .8rem; }
        .error { background: #fbeaea; border: 1px solid #d08a8a; padding: .5rem .8rem; }
        .password { font-family: monospace; font-size: 1.4rem; background: #fff7d6; padding: .2rem .6rem; border: 1px dashed #b59a2d; }
        figure { margin: 1rem 0; background: #fff; border: 1px solid #c9d1dc; padding: .6rem; max-width: 44rem; }
        figure svg { width: 100%; height: auto; display: block; }
        figure.chart { max-width: 72rem; }
        """;
}
