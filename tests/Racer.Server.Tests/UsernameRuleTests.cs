/*
 * Covers what makes a username acceptable and when two usernames count as the same.
 * UsernameRuleTests checks the rules and the case folding directly and then the conflict they
 * cause between two players on a running server. UsernameIndexTests opens the SQLite file itself
 * to see that the lookup by folded name is served by an index. Both rest on
 * UnicodeText.CaselessKey, whose result is what the index stores.
 */
using System.Net;
using Racer.Server.Api;
using Racer.Server.Text;
using Racer.Services.Backend;

namespace Racer.Server.Tests;

public sealed class UsernameRuleTests : IAsyncLifetime
{
    /// <summary>
    /// A field and not a class fixture: xUnit makes a new instance for each case, so each gets its
    /// own backend, started and stopped by the two methods below.
    /// </summary>
    private readonly BackendFixture backend = new();

    public Task InitializeAsync() => backend.InitializeAsync();
    public Task DisposeAsync() => backend.DisposeAsync();

    [Theory]
    [InlineData("Ayşe_1-2.x", true)]
    [InlineData("Ωmega", true)]
    [InlineData("名前", true)]
    [InlineData("ǅemal", true)]
    [InlineData("a b", false)]
    [InlineData("racer😀", false)]
    [InlineData("admin\U000E0020", false)]
    [InlineData("zero\u200Bwidth", false)]
    [InlineData("e\u0301", true)]          // composes to one letter
    [InlineData("q\u0301", false)]         // stays a letter and a mark
    [InlineData("٣٤٥abc", false)]          // digits other than 0-9, as the game refuses them
    [InlineData("lone\uD800", false)]
    [InlineData("", false)]
    public void The_rules_allow_letters_of_any_script_digits_and_three_marks(string name, bool valid)
    {
        // Normalizing comes first because the check judges the composed form: e with U+0301
        // becomes the single letter é and passes, while q with the same mark has no composed form
        // and fails. Null means accepted.
        Assert.Equal(valid, Names.CheckUsername(Names.NormalizeUsername(name)) is null);
    }

    /// <summary>
    /// The pairs need more than lower-casing: a separate diaeresis, ß against SS, the final sigma,
    /// and the Kelvin sign U+212A against K.
    /// </summary>
    [Theory]
    [InlineData("Ädam", "ädam")]
    [InlineData("A\u0308dam", "ädam")]
    [InlineData("STRASSE", "straße")]
    [InlineData("ΣΊΣΥΦΟΣ", "σίσυφος")]
    [InlineData("KELVIN", "\u212Aelvin")]
    public async Task Names_that_differ_only_in_case_or_composition_are_one_name(string first, string second)
    {
        var (a, sa) = await backend.NewPlayerAsync();
        var (b, sb) = await backend.NewPlayerAsync();
        // Both names get the same suffix, so they differ just in the pair under test.
        var suffix = "_" + Guid.NewGuid().ToString("N")[..5];

        await a.UpdateAccountAsync(sa, new AccountUpdate(Username: first + suffix));
        var e = await Assert.ThrowsAsync<BackendApiException>(() => b.UpdateAccountAsync(sb, new AccountUpdate(Username: second + suffix)));
        Assert.Equal(HttpStatusCode.Conflict, e.StatusCode);

        // The owner may change the case of its own name.
        var renamed = await a.UpdateAccountAsync(sa, new AccountUpdate(Username: second + suffix));
        // The name is stored composed but not folded, so its case survives. The Kelvin sign
        // composes to a plain K, so that case comes back as "Kelvin" plus the suffix.
        Assert.Equal(UnicodeText.Nfc(second + suffix), renamed.User.Username);
    }

    /// <summary>
    /// Full folding may lengthen a name: ß becomes "ss", ﬁ becomes "fi" and İ becomes i with a dot
    /// mark. Cherokee Ꭰ folds to itself, although lower-casing would change it.
    /// </summary>
    [Theory]
    [InlineData("Ångström", "ångström")]
    [InlineData("ß", "ss")]
    [InlineData("ﬁ", "fi")]
    [InlineData("İ", "i\u0307")]
    [InlineData("ΣΑΣ", "σασ")]
    [InlineData("Ꭰ", "Ꭰ")]
    public void The_caseless_form_uses_full_case_folding(string name, string key)
    {
        Assert.Equal(UnicodeText.Nfc(key), UnicodeText.CaselessKey(name));
    }
}

public sealed class UsernameIndexTests
{
    [Fact]
    public void The_caseless_name_check_uses_its_index_and_never_scans_every_user()
    {
        var dir = Path.Combine(Path.GetTempPath(), "racer-index-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "backend.db");
        try
        {
            // Opening and disposing the store creates the tables and the index that the plan below
            // has to find.
            using (new Racer.Server.Storage.SqliteBackendStore(file)) { }
            // Without pooling the file is released when `c` is disposed at the end of the try
            // block, before the directory is deleted.
            using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file};Pooling=False");
            c.Open();
            // SQLite knows such a function per connection, so this one must register it before
            // preparing the query. It has to be deterministic, as SQLite accepts no other kind in
            // an index expression.
            c.CreateFunction("racer_caseless", (string name) => UnicodeText.CaselessKey(name), isDeterministic: true);
            using var cmd = c.CreateCommand();
            cmd.CommandText = "EXPLAIN QUERY PLAN SELECT 1 FROM users WHERE racer_caseless(username) = 'x' AND id IS NOT NULL";
            using var r = cmd.ExecuteReader();
            var plan = new List<string>();
            while (r.Read()) plan.Add(r.GetString(3));
            Assert.Contains(plan, step => step.Contains("USING INDEX users_by_caseless_name", StringComparison.Ordinal));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
