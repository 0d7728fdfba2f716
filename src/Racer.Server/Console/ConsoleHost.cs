using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Racer.Server.Storage;

namespace Racer.Server.Console;

/// <summary>
/// The console's state and its checks: whether it is on, who is signed in, the sign-in throttle, and the gate every
/// page and every write passes (a live session; for a write, the form's anti-forgery token too).
/// </summary>
public sealed class ConsoleHost(OperatorKey? key, ConsoleSessions sessions, SignInThrottle throttle, IOperatorStore operators, TimeProvider time,
    ILogger<ConsoleHost> log)
{
    public const string SessionCookie = "racer-console";
    public const string SignInCookie = "racer-console-sign-in";
    public const string TokenField = "token";
    public const string Path = "/console";

    public bool Enabled => key is not null;
    public ConsoleSessions Sessions => sessions;
    public SignInThrottle Throttle => throttle;
    public OperatorKey? Key => key;
    public IOperatorStore Operators => operators;
    public ILogger Log => log;
    public long Now => time.GetUtcNow().ToUnixTimeSeconds();

    public static string Address(HttpContext c) => c.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    public ConsoleSession? SessionOf(HttpContext c) => sessions.Find(c.Request.Cookies[SessionCookie]);

    /// <summary>The session of a form post whose token matches it; else the refusal to answer with.</summary>
    public async Task<(ConsoleSession? Session, IFormCollection? Form, IResult? Refusal)> WriteAsync(HttpContext c)
    {
        var session = SessionOf(c);
        if (session is null) return (null, null, ConsolePage.Show("Signed out", ConsolePage.Notice("Sign in first: this session has ended.", bad: true)
            + "<p><a href=\"/console/sign-in\">Sign in</a></p>", null, StatusCodes.Status401Unauthorized));
        var form = await FormOf(c);
        if (form is null || !TokensMatch(form[TokenField].ToString(), session.FormToken))
        {
            log.LogWarning("A console write without its anti-forgery token was refused ({Operator}, {Path}).", session.Operator, c.Request.Path.Value);
            return (null, null, ConsolePage.Show("Refused", ConsolePage.Notice(
                "The form's anti-forgery token is missing or wrong, so nothing was changed. Reload the page and try again.", bad: true), session,
                StatusCodes.Status403Forbidden));
        }
        return (session, form, null);
    }

    /// <summary>The request's form, or null when it has none or it cannot be read (malformed, too large).</summary>
    public static async Task<IFormCollection?> FormOf(HttpContext c)
    {
        if (!c.Request.HasFormContentType) return null;
        try { return await c.Request.ReadFormAsync(); }
        catch (Exception e) when (e is InvalidDataException or BadHttpRequestException or IOException) { return null; }
    }

    public Task AuditAsync(ConsoleSession session, string action, string target, string detail = "") =>
        operators.AddAuditAsync(Entry(session.Operator, action, target, detail));

    public AuditEntry Entry(string who, string action, string target, string detail = "") => new(Now, who, action, target, detail);

    public static bool TokensMatch(string given, string expected) =>
        given.Length > 0 && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given), Encoding.UTF8.GetBytes(expected));

    public static CookieOptions Cookie(HttpContext c, TimeSpan lifetime) => new()
    {
        HttpOnly = true,
        SameSite = SameSiteMode.Strict,
        Secure = c.Request.IsHttps,
        Path = Path,
        MaxAge = lifetime,
        IsEssential = true,
    };
}
