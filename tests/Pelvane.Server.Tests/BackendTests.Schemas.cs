/*
 * Checks that the first value stored in a field fixes that field's type, and that a save of
 * another type fails with status 400 and code 111 and changes nothing. Tests act through HTTP and
 * then read class_fields or objects by SQL, so that both the answer and the stored state are
 * compared. The simpler ones share _server and keep apart by a new class name. The race and the
 * older database need hosts of their own, started with HostOptions on a TestDatabase that must
 * outlive them. The last test covers the limit on sorting, with rows written by SQL instead of
 * through saves.
 */
using System.Data.Common;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Xunit;

namespace Pelvane.Server.Tests;

/// <summary>Class schemas: the first type stored in a field fixes it.</summary>
public abstract partial class BackendTests
{
    /// <summary>
    /// In each row the first body fixes the type and the second breaks it. The Increment row counts
    /// as Number, since an operation is judged by the value it yields and not by the JSON object
    /// that carries it. Pointers are typed with their class, so *_User and *Car clash although both
    /// are pointers. In the row with hiscore 2 and name 7 the good field does not save the bad one:
    /// the whole body is refused.
    /// </summary>
    [BackendTheory]
    [InlineData("""{"hiscore":1}""", "POST", """{"hiscore":"abc"}""", "hiscore", "Number", "String")]
    [InlineData("""{"hiscore":1}""", "POST", """{"hiscore":{"x":1}}""", "hiscore", "Number", "Object")]
    [InlineData("""{"hiscore":1}""", "POST", """{"hiscore":[1]}""", "hiscore", "Number", "Array")]
    [InlineData("""{"hiscore":1}""", "PUT", """{"hiscore":true}""", "hiscore", "Number", "Boolean")]
    [InlineData("""{"name":"a"}""", "PUT", """{"name":{"__op":"Increment","amount":1}}""", "name", "String", "Number")]
    [InlineData("""{"name":"a"}""", "POST", """{"hiscore":2,"name":7}""", "name", "String", "Number")]
    [InlineData("""{"at":{"__type":"Date","iso":"2026-01-01T00:00:00.000Z"}}""", "POST", """{"at":"2026-01-01"}""", "at", "Date", "String")]
    [InlineData("""{"owner":{"__type":"Pointer","className":"_User","objectId":"a1"}}""", "POST", """{"owner":{"__type":"Pointer","className":"Car","objectId":"b2"}}""", "owner", "*_User", "*Car")]
    public async Task SaveOfAnotherTypeIsRefused(string first, string method, string second, string field, string expected, string got)
    {
        string board = NewClass();
        ParseClient client = _server.Client();
        Reply created = await client.SendAsync(HttpMethod.Post, $"classes/{board}", first);
        created.ShouldBe(201);
        string id = created.Json.GetProperty("objectId").GetString()!;
        // PUT aims at the object just created and POST at the class, so updates and creations meet
        // the same check.
        string path = method == "PUT" ? $"classes/{board}/{id}" : $"classes/{board}";
        Reply refused = await client.SendAsync(new HttpMethod(method), path, second);
        refused.ShouldFail(400, 111);
        Assert.Equal($"schema mismatch for {board}.{field}; expected {expected} but got {got}", refused.Json.GetProperty("error").GetString());

        // A refused POST must leave no second row. For PUT the count is 1 either way, so the read
        // below is what shows that the old value survived.
        Assert.Equal(1, await _server.CountAsync($"SELECT COUNT(*) FROM objects WHERE class_name = '{board}'"));
        Reply kept = await client.GetAsync($"classes/{board}/{id}");
        using JsonDocument firstJson = JsonDocument.Parse(first);
        // Each first body has a single field, so First() covers it whole. DeepEquals compares by
        // JSON value, which also works for the Date and Pointer objects.
        JsonProperty original = firstJson.RootElement.EnumerateObject().First();
        Assert.True(JsonElement.DeepEquals(original.Value, kept.Json.GetProperty(original.Name)), kept.Text);
    }

    [BackendFact]
    public async Task SameTypesNullsAndDeletesAreAccepted()
    {
        string board = NewClass();
        ParseClient client = _server.Client();
        // The cast is needed because a member of an anonymous type cannot take its type from a
        // bare null.
        string id = (await client.PostAsync($"classes/{board}", new { name = "a", hiscore = 1.5, laps = (int?)null })).Json.GetProperty("objectId").GetString()!;
        (await client.PostAsync($"classes/{board}", new { name = "b", hiscore = 2 })).ShouldBe(201);
        (await client.PutAsync($"classes/{board}/{id}", new { hiscore = new { __op = "Increment", amount = 1 }, name = (string?)null })).ShouldBe(200);
        (await client.PutAsync($"classes/{board}/{id}", new { name = new { __op = "Delete" } })).ShouldBe(200);
        // A null fixed nothing: the first real value does.
        (await client.PostAsync($"classes/{board}", new { laps = 3 })).ShouldBe(201);
        (await client.PostAsync($"classes/{board}", new { laps = "three" })).ShouldFail(400, 111);
        // A where comparison is not a save: any type may be asked for.
        Reply found = await client.GetAsync($"classes/{board}?where=" + Uri.EscapeDataString("""{"hiscore":"abc"}"""));
        // The text "abc" matches no number, so the answer is an empty list and not error 111.
        found.ShouldBe(200);
        Assert.Empty(found.Results);
        // The saves of 1.5 and 2 and the Increment all count as Number, so they share one row. In
        // the next check laps is Number because 3 came before the refused "three".
        Assert.Equal(1, await _server.CountAsync($"SELECT COUNT(*) FROM class_fields WHERE class_name = '{board}' AND field = 'hiscore' AND type = 'Number'"));
        Assert.Equal(1, await _server.CountAsync($"SELECT COUNT(*) FROM class_fields WHERE class_name = '{board}' AND field = 'laps' AND type = 'Number'"));
    }

    /// <summary>The game's cloud save: the user's "data" is a text; another type is refused as for any class.</summary>
    [BackendFact]
    public async Task UserFieldsHaveASchemaToo()
    {
        ParseClient client = _server.Client();
        (string id, _) = await client.SignUpAsync();
        (await client.PutAsync($"users/{id}", new { data = "{\"money\":1}" })).ShouldBe(200);
        (await client.PutAsync($"users/{id}", new { data = new { money = 1 } })).ShouldFail(400, 111);
        // Read through the session that SignUpAsync left in the client. The text must be the one
        // from the first PUT, untouched by the refused object.
        Assert.Equal("{\"money\":1}", (await client.GetAsync("users/me")).Json.GetProperty("data").GetString());
    }

    /// <summary>
    /// Two instances on one database race to fix one new field with two types: every instance ends
    /// with the same type, the saves of the other type are refused, and the schema holds one row.
    /// </summary>
    [BackendFact]
    public async Task TwoInstancesRacingOnANewFieldAgree()
    {
        // The first argument picks the same kind of database as the fixture's. CreateAsync may
        // return null, which fails the test on the next line.
        await using TestDatabase? db = await TestDatabase.CreateAsync(_server is PostgresServer, "race");
        Assert.NotNull(db);
        // Both hosts are up before the first save, so the race is between saves and not between
        // start-ups. Disposal runs in reverse order of declaration: HTTP clients, then hosts, then
        // the database they use.
        await using PelvaneServerHost first = await PelvaneServerHost.StartAsync(HostOptions(db!));
        await using PelvaneServerHost second = await PelvaneServerHost.StartAsync(HostOptions(db!));
        using var http1 = new HttpClient { BaseAddress = first.BaseAddress };
        using var http2 = new HttpClient { BaseAddress = second.BaseAddress };
        // Each round needs a new class, because a field whose type is fixed can no longer be raced
        // for.
        for (int round = 0; round < 5; round++)
        {
            string board = NewClass();
            // Even i sends a number to the first host and odd i a text to the second. ToArray runs
            // the Select at once, so all 16 requests are started before any is awaited.
            Task<Reply>[] saves = Enumerable.Range(0, 16).Select(i => i % 2 == 0
                ? new ParseClient(http1, "a").PostAsync($"classes/{board}", new { hiscore = i })
                : new ParseClient(http2, "b").PostAsync($"classes/{board}", new { hiscore = "text" + i })).ToArray();
            Reply[] replies = await Task.WhenAll(saves);
            Assert.All(replies, r => Assert.True(r.Status == 201 || r.Code == 111, r.Text));
            // WhenAll keeps the order of the tasks, so replies[0] belongs to i = 0, a number. If
            // it was stored, Number won, and the loop expects 201 for even i only; if it was
            // refused, for odd i only. With numbers winning, i = 3 gives true == false, so that
            // save must have failed.
            bool numbersWon = replies[0].Status == 201;
            for (int i = 0; i < replies.Length; i++)
            {
                Assert.Equal(numbersWon == (i % 2 == 0), replies[i].Status == 201);
            }
            // Read from the database itself, since the stored type must agree with the side whose
            // saves got through.
            await using DbConnection connection = await db!.OpenAsync();
            await using DbCommand command = connection.CreateCommand();
            command.CommandText = $"SELECT type FROM class_fields WHERE class_name = '{board}' AND field = 'hiscore'";
            Assert.Equal(numbersWon ? "Number" : "String", (string?)await command.ExecuteScalarAsync());
        }
    }

    /// <summary>
    /// A database written before schemas were kept, holding a field with two types: the server
    /// starts, the oldest value's type is fixed, the odd rows still read back, and new saves are checked.
    /// </summary>
    [BackendFact]
    public async Task OlderDatabaseGetsTheTypesOfItsOldestRows()
    {
        await using TestDatabase? db = await TestDatabase.CreateAsync(_server is PostgresServer, "legacy");
        Assert.NotNull(db);
        // Started and stopped at once, only to have the server create its tables. It must be gone
        // before the SQL below takes some of them back.
        await using (PelvaneServerHost fresh = await PelvaneServerHost.StartAsync(HostOptions(db!)))
        {
        }
        await using (DbConnection connection = await db!.OpenAsync())
        {
            // Dropping class_fields and the version 3 row makes the next start build the types
            // again. The rows go in by SQL because a save would refuse the second one. By
            // created_at, row 1 is the oldest, so hiscore becomes Number and name String, whatever
            // row 2 holds. Row 3 is not valid JSON, and the start must get past it.
            foreach (string sql in (string[])[
                "DROP TABLE class_fields",
                "DELETE FROM pelvane_schema WHERE version = 3",
                """INSERT INTO objects (class_name, object_id, created_at, updated_at, owner_installation, data) VALUES ('Old', 'aaaaaaaaa1', 1, 1, 'i', '{"hiscore":5,"name":"first"}')""",
                """INSERT INTO objects (class_name, object_id, created_at, updated_at, owner_installation, data) VALUES ('Old', 'aaaaaaaaa2', 2, 2, 'i', '{"hiscore":"abc","name":{"x":1}}')""",
                """INSERT INTO objects (class_name, object_id, created_at, updated_at, owner_installation, data) VALUES ('Old', 'aaaaaaaaa3', 3, 3, 'i', '{not json')"""])
            {
                await using DbCommand command = connection.CreateCommand();
                command.CommandText = sql;
                await command.ExecuteNonQueryAsync();
            }
        }
        await using PelvaneServerHost host = await PelvaneServerHost.StartAsync(HostOptions(db!));
        using var http = new HttpClient { BaseAddress = host.BaseAddress };
        var client = new ParseClient(http, "i");
        // Row 2 disagrees with the fixed type, but reading does not check types, so its text comes
        // back as stored.
        Reply odd = await client.GetAsync("classes/Old/aaaaaaaaa2");
        odd.ShouldBe(200);
        Assert.Equal("abc", odd.Json.GetProperty("hiscore").GetString());
        (await client.PostAsync("classes/Old", new { hiscore = "def" })).ShouldFail(400, 111);
        (await client.PostAsync("classes/Old", new { name = 1 })).ShouldFail(400, 111);
        (await client.PostAsync("classes/Old", new { hiscore = 6, name = "second" })).ShouldBe(201);
    }

    /// <summary>A sort over more than 20000 objects is refused; narrowed by an indexed equality it runs.</summary>
    [BackendFact]
    public async Task SortsTooBigForMemoryAreRefusedUnlessNarrowed()
    {
        string board = NewClass();
        await using (DbConnection connection = await _server.OpenDatabaseAsync())
        {
            // Counts from 1 to 20001, one above the limit. A WITH clause lasts for one statement,
            // so each INSERT repeats it.
            const string rows = "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 20001) ";
            // Saves through the server are bypassed, so the lookup tables object_numbers and
            // object_texts must be filled by hand to match the JSON. Row i gets id r<i>, name
            // n<i>, hiscore i and creation time i. The field kind stands only in object_texts, so
            // a match on it has to come from there.
            foreach (string sql in (string[])[
                rows + $"INSERT INTO objects (class_name, object_id, created_at, updated_at, owner_installation, data) SELECT '{board}', 'r' || i, i, i, 'i', '{{\"name\":\"n' || i || '\",\"hiscore\":' || i || '}}' FROM n",
                rows + $"INSERT INTO object_numbers (class_name, object_id, field, value) SELECT '{board}', 'r' || i, 'hiscore', i FROM n",
                rows + $"INSERT INTO object_texts (class_name, object_id, field, value) SELECT '{board}', 'r' || i, 'name', 'n' || i FROM n",
                rows + $"INSERT INTO object_texts (class_name, object_id, field, value) SELECT '{board}', 'r' || i, 'kind', 'car' FROM n"])
            {
                await using DbCommand command = connection.CreateCommand();
                command.CommandText = sql;
                await command.ExecuteNonQueryAsync();
            }
        }
        ParseClient client = _server.Client();
        Reply refused = await client.GetAsync($"classes/{board}?order=name,-hiscore");
        refused.ShouldFail(400, 102);
        Assert.Contains("would sort more than 20000 objects", refused.Json.GetProperty("error").GetString());
        // Only row 20001 has this hiscore, so the same two-field order now has one object to sort.
        Reply narrowed = await client.GetAsync($"classes/{board}?order=name,-hiscore&where=" + Uri.EscapeDataString("""{"hiscore":20001}"""));
        narrowed.ShouldBe(200);
        Assert.Equal("n20001", Assert.Single(narrowed.Results).GetProperty("name").GetString());
        // An equality most objects meet is checked while walking the order's index: the same answers.
        Reply wide = await client.GetAsync($"classes/{board}?order=-hiscore&limit=2&where=" + Uri.EscapeDataString("""{"kind":"car"}"""));
        Assert.Equal(new[] { 20001.0, 20000 }, wide.Results.Select(r => r.GetProperty("hiscore").GetDouble()));
        // With no order given, the oldest come first. Creation time equals hiscore, so skipping 1
        // to 5 leaves 6 and 7.
        Reply oldest = await client.GetAsync($"classes/{board}?limit=2&skip=5&where=" + Uri.EscapeDataString("""{"kind":"car"}"""));
        Assert.Equal(new[] { 6.0, 7 }, oldest.Results.Select(r => r.GetProperty("hiscore").GetDouble()));
        // Skipping 19990 from 20001 downwards passes over 20001 to 12, so 11 is next. An order by
        // one field is answered although the class is over the sort limit.
        Reply deep = await client.GetAsync($"classes/{board}?order=-hiscore&skip=19990&limit=3");
        Assert.Equal(new[] { 11.0, 10, 9 }, deep.Results.Select(r => r.GetProperty("hiscore").GetDouble()));
    }

    /// <summary>
    /// Each call builds new options, so two hosts made from one TestDatabase share its database and
    /// folder but no options object.
    /// </summary>
    private static ServerOptions HostOptions(TestDatabase db) => new()
    {
        Database = db.Database,
        DataFolder = db.Folder,
        PasswordIterations = 1000,
        RealtimeEnabled = false,
        ConfigureLogging = logging => logging.SetMinimumLevel(LogLevel.Warning),
    };
}
