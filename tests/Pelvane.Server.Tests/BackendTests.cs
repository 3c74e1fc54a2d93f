/*
 * Drives the server over HTTP through accounts, class objects, queries, the JavaScript client's
 * form, batches and the activity log, and checks some answers against row counts read from the
 * database. The derived class hands in the ServerFixture, and _server.Client() gives each actor in
 * a test a ParseClient with its own session token and installation id. Nothing here empties the
 * tables, so tests keep apart by new class and user names or by comparing counts before and after.
 * Failures are checked by HTTP status together with the Parse error code.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Xunit;

namespace Pelvane.Server.Tests;

/// <summary>The backend over real HTTP; run once per database by the derived classes.</summary>
public abstract partial class BackendTests
{
    /// <summary>
    /// Clients and CountAsync both come from this fixture, so an HTTP answer and a row count speak
    /// of the same database.
    /// </summary>
    private readonly ServerFixture _server;

    protected BackendTests(ServerFixture server)
    {
        _server = server;
    }

    /// <summary>
    /// Gives "Board" and 12 hex digits, such as Board3f2a9c01d4e7. The name must start with a
    /// letter, as 1board is refused, and must stay plain letters and digits because tests put it
    /// unescaped into URLs and SQL text.
    /// </summary>
    private static string NewClass() => "Board" + Guid.NewGuid().ToString("N")[..12];

    /// <summary>
    /// Takes exactly three digits of a second and a final Z, so 2026-01-01T00:00:00.000Z passes,
    /// while a time without milliseconds or with an offset does not.
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d{2}-\d{2}T\d{2}:\d{2}:\d{2}\.\d{3}Z$")]
    private static partial Regex IsoTime();

    // ------------------------------------------------------------------ users

    [BackendFact]
    public async Task SignUpLogInSaveFieldAndLogOut()
    {
        ParseClient client = _server.Client();
        (string id, string name) = await client.SignUpAsync("pw 1");
        // Kept for the comparison below, which shows that a later log-in gets a token of its own.
        string firstToken = client.SessionToken!;
        Assert.StartsWith("r:", firstToken);

        Reply me = await client.GetAsync("users/me");
        me.ShouldBe(200);
        Assert.Equal(name, me.Json.GetProperty("username").GetString());
        // The member must be missing altogether, not merely empty.
        Assert.False(me.Json.TryGetProperty("password", out _));

        // Cloud save: the game writes its save document into the user's "data" field.
        string save = """{"money":2000,"gcar":1,"gem":3,"redblue":0,"carData":[{"id":0,"lv":2,"tune":"01#ff0000","shakou":0.1,"camber":0,"width":0}]}""";
        (await client.PutAsync($"users/{id}", new { data = save })).ShouldBe(200);

        // A second client logs in, so the answers cannot lean on the first client's session. Both
        // forms of log-in are tried, by query string and by JSON body. The space in "pw 1" has to
        // survive the URL escaping.
        var other = _server.Client();
        Reply byQuery = await other.GetAsync($"login?username={Uri.EscapeDataString(name)}&password={Uri.EscapeDataString("pw 1")}");
        byQuery.ShouldBe(200);
        // The save is itself JSON, but it is stored as text and must come back character for
        // character.
        Assert.Equal(save, byQuery.Json.GetProperty("data").GetString());
        Assert.NotEqual(firstToken, byQuery.Json.GetProperty("sessionToken").GetString());
        Reply byBody = await other.PostAsync("login", new { username = name, password = "pw 1" });
        byBody.ShouldBe(200);
        Assert.Equal(id, byBody.Json.GetProperty("objectId").GetString());

        (await client.PostAsync("logout", new { })).ShouldBe(200);
        (await client.GetAsync("users/me")).ShouldFail(400, 209);
        // Logging out ended the session of the first token only. The token from the log-in by body
        // belongs to the same user and still works.
        client.SessionToken = byBody.Json.GetProperty("sessionToken").GetString();
        (await client.GetAsync("users/me")).ShouldBe(200);
    }

    [BackendFact]
    public async Task DuplicateNameIsRefused()
    {
        ParseClient client = _server.Client();
        (_, string name) = await client.SignUpAsync();
        // The password differs from the first one, so the name alone causes the refusal.
        Reply again = await _server.Client().PostAsync("users", new { username = name, password = "other" });
        again.ShouldFail(400, 202);
        Assert.Equal(1, await _server.CountAsync($"SELECT COUNT(*) FROM users WHERE username = '{name}'"));
    }

    /// <summary>
    /// A wrong password and an unknown user give the same status and code, so these do not tell a
    /// caller which names exist. A missing field is reported as such, with a code for each.
    /// </summary>
    [BackendTheory]
    [InlineData("wrong password", 404, 101)]
    [InlineData("unknown user", 404, 101)]
    [InlineData("no username", 400, 200)]
    [InlineData("no password", 400, 201)]
    public async Task FailedLogInsGiveParseErrors(string situation, int status, int code)
    {
        ParseClient client = _server.Client();
        (_, string name) = await client.SignUpAsync("right");
        // Declared as object because each arm builds a different anonymous type. The last arm
        // serves "no password"; a new situation needs an arm of its own or it falls in there.
        object body = situation switch
        {
            "wrong password" => new { username = name, password = "wrong" },
            "unknown user" => new { username = name + "x", password = "right" },
            "no username" => new { password = "right" },
            _ => new { username = name },
        };
        // Sent by a new client, because the one that signed up already holds a session.
        Reply reply = await _server.Client().PostAsync("login", body);
        reply.ShouldFail(status, code);
        Assert.False(reply.Json.TryGetProperty("sessionToken", out _));
    }

    /// <summary>Parse clients reach a user record both as "users" and as the class "_User".</summary>
    [BackendTheory]
    [InlineData("users")]
    [InlineData("classes/_User")]
    public async Task UserRecordIsPrivateToItsSession(string users)
    {
        // Both paths must obey the same rules, or one would be a way round the other. That is why
        // the whole test runs once for each.
        ParseClient owner = _server.Client();
        (string id, _) = await owner.SignUpAsync();
        (await owner.PutAsync($"{users}/{id}", new { data = "mine" })).ShouldBe(200);

        // The stranger is signed in, so it is refused for being another user and not for lacking a
        // session. Reading answers 404 with 101, as for a record that does not exist, while
        // writing answers 206.
        ParseClient stranger = _server.Client();
        await stranger.SignUpAsync();
        (await stranger.GetAsync($"{users}/{id}")).ShouldFail(404, 101);
        (await stranger.PutAsync($"{users}/{id}", new { data = "theirs" })).ShouldFail(400, 206);
        // With no session, writing fails in the same way as for the stranger, and listing the
        // users is forbidden outright.
        ParseClient anonymous = _server.Client();
        (await anonymous.PutAsync($"{users}/{id}", new { data = "nobody" })).ShouldFail(400, 206);
        (await anonymous.GetAsync(users)).ShouldFail(403, 119);

        // Still "mine", so neither refused PUT changed the record.
        Reply mine = await owner.GetAsync($"{users}/{id}");
        mine.ShouldBe(200);
        Assert.Equal("mine", mine.Json.GetProperty("data").GetString());
    }

    [BackendTheory]
    [InlineData("X-Parse-Session-Token", "r:0000")]
    [InlineData("X-Parse-Application-Id", "someone-else")]
    [InlineData("X-Parse-REST-API-Key", "wrong-key")]
    [InlineData("X-Parse-Master-Key", "guess")]
    public async Task BadCredentialsAreRefused(string header, string value)
    {
        ParseClient client = _server.Client();
        // The callback changes the request after the client has set its own headers. Remove comes
        // first because Add would put a second value beside the good one; removing a header that
        // is not there does no harm.
        Reply reply = await client.SendAsync(HttpMethod.Get, $"classes/{NewClass()}", null, request =>
        {
            request.Headers.Remove(header);
            request.Headers.Add(header, value);
        });
        // A bad session token is a Parse error with code 209. A wrong application id or key gets a
        // plain 403 whose error text is "unauthorized".
        if (header == "X-Parse-Session-Token")
        {
            reply.ShouldFail(400, 209);
        }
        else
        {
            reply.ShouldBe(403);
            Assert.Equal("unauthorized", reply.Json.GetProperty("error").GetString());
        }
    }

    // ------------------------------------------------------------------ objects

    [BackendFact]
    public async Task SaveGetUpdateAndDelete()
    {
        string board = NewClass();
        ParseClient client = _server.Client();
        // The name is not ASCII and the score has a fraction, so the read below shows that both
        // survive storage.
        Reply created = await client.PostAsync($"classes/{board}", new { name = "名無し", hiscore = 120.5, laps = 3 });
        created.ShouldBe(201);
        string id = created.Json.GetProperty("objectId").GetString()!;
        Assert.Matches("^[A-Za-z0-9]{10}$", id);
        Assert.Matches(IsoTime(), created.Json.GetProperty("createdAt").GetString()!);
        // Only the end is compared, since the host and port in front depend on the running server.
        Assert.EndsWith($"/parse/classes/{board}/{id}", created.Location!.ToString());

        Reply read = await client.GetAsync($"classes/{board}/{id}");
        read.ShouldBe(200);
        Assert.Equal("名無し", read.Json.GetProperty("name").GetString());
        Assert.Equal(120.5, read.Json.GetProperty("hiscore").GetDouble());

        // One PUT mixes a plain value with two operations: laps goes from 3 to 3 + 2 = 5, and name
        // is removed rather than set to null.
        Reply updated = await client.PutAsync($"classes/{board}/{id}", new
        {
            hiscore = 130,
            laps = new { __op = "Increment", amount = 2 },
            name = new { __op = "Delete" },
        });
        updated.ShouldBe(200);
        Assert.Matches(IsoTime(), updated.Json.GetProperty("updatedAt").GetString()!);
        // The new total is part of the PUT answer, because a client that sends only an amount
        // cannot know the result.
        Assert.Equal(5, updated.Json.GetProperty("laps").GetDouble());

        // Read again to check what was stored, not only what the PUT reported.
        read = await client.GetAsync($"classes/{board}/{id}");
        Assert.Equal(130, read.Json.GetProperty("hiscore").GetDouble());
        Assert.Equal(5, read.Json.GetProperty("laps").GetDouble());
        Assert.False(read.Json.TryGetProperty("name", out _));

        (await client.DeleteAsync($"classes/{board}/{id}")).ShouldBe(200);
        (await client.GetAsync($"classes/{board}/{id}")).ShouldFail(404, 101);
        (await client.PutAsync($"classes/{board}/{id}", new { hiscore = 1 })).ShouldFail(404, 101);
    }

    [BackendFact]
    public async Task QueriesFilterOrderLimitAndSkip()
    {
        string board = NewClass();
        ParseClient client = _server.Client();
        // Maps each score to its object's id. The scores must stay distinct, or a later id would
        // replace an earlier one; the name "b" is used twice on purpose, for the filter and tie
        // checks.
        var ids = new Dictionary<double, string>();
        foreach ((string name, double score) in new[] { ("a", 30.0), ("b", 10.0), ("c", 50.0), ("d", 20.0), ("e", 40.0), ("b", 60.0) })
        {
            Reply created = await client.PostAsync($"classes/{board}", new { name, hiscore = score });
            ids[score] = created.Json.GetProperty("objectId").GetString()!;
        }

        // Returns the scores in the order the server sent them, so one comparison checks both
        // which objects matched and how they were sorted.
        async Task<double[]> Scores(string query) =>
            (await client.GetAsync($"classes/{board}?{query}")).Results.Select(r => r.GetProperty("hiscore").GetDouble()).ToArray();

        Assert.Equal(new double[] { 60.0, 50, 40, 30, 20, 10 }, await Scores("order=-hiscore"));
        Assert.Equal(new double[] { 10.0, 20, 30 }, await Scores("order=hiscore&limit=3"));
        // Descending order is 60, 50, 40, 30, 20, 10; skipping two and taking two leaves 40 and
        // 30. On the next line, skipping all six gives an empty list and no error.
        Assert.Equal(new double[] { 40.0, 30 }, await Scores("order=-hiscore&limit=2&skip=2"));
        Assert.Equal(Array.Empty<double>(), await Scores("order=-hiscore&skip=6"));
        Assert.Equal(new double[] { 10.0, 60 }, await Scores("order=hiscore&where=" + Uri.EscapeDataString("""{"name":"b"}""")));
        Assert.Equal(new double[] { 50.0 }, await Scores("where=" + Uri.EscapeDataString("""{"hiscore":50}""")));
        // With two dollar signs, single braces are plain JSON and only doubled braces insert a
        // value.
        Assert.Equal(new double[] { 20.0 }, await Scores("where=" + Uri.EscapeDataString($$"""{"objectId":"{{ids[20]}}"}""")));
        // Conditions are joined by "and": the name matches the scores 10 and 60, and hiscore keeps
        // 60. The $eq form means the same as a bare value.
        Assert.Equal(new double[] { 60.0 }, await Scores("where=" + Uri.EscapeDataString("""{"name":{"$eq":"b"},"hiscore":60}""")));
        Assert.Equal(Array.Empty<double>(), await Scores("where=" + Uri.EscapeDataString("""{"name":"zz"}""")));
        // Names ascend and equal names are ordered by falling score: a with 30, then b with 60,
        // then b with 10.
        Assert.Equal(new double[] { 30.0, 60, 10 }, await Scores("order=name,-hiscore&limit=3"));

        // The count covers every match and ignores the limit, so a limit of 0 yields the number 6
        // and no objects.
        Reply counted = await client.GetAsync($"classes/{board}?count=1&limit=0");
        Assert.Equal(6, counted.Json.GetProperty("count").GetInt64());
        Assert.Empty(counted.Results);

        // A cached answer must not outlive a save.
        Assert.Equal(60.0, (await Scores("order=-hiscore&limit=1"))[0]);
        // Raises the lowest score above the highest. The query after it is word for word the one
        // before, so an old cached answer would still say 60.
        await client.PutAsync($"classes/{board}/{ids[10]}", new { hiscore = 99 });
        Assert.Equal(99.0, (await Scores("order=-hiscore&limit=1"))[0]);
    }

    [BackendTheory]
    [InlineData("installation")]
    [InlineData("user")]
    public async Task OnlyTheCreatorMayChangeARecord(string creator)
    {
        string board = NewClass();
        ParseClient owner = _server.Client();
        // Without an installation id the record can belong only to the signed-in user. In the
        // "installation" case the owner never signs up, so ownership rests on the installation id
        // alone.
        if (creator == "user")
        {
            await owner.SignUpAsync();
            owner.InstallationId = null;
        }
        string id = (await owner.PostAsync($"classes/{board}", new { name = "mine", hiscore = 1 })).Json.GetProperty("objectId").GetString()!;

        // Three kinds of outsider: one with only another installation, one signed in as another
        // user, and one who sends no installation id and no session.
        ParseClient otherInstallation = _server.Client();
        ParseClient otherUser = _server.Client();
        await otherUser.SignUpAsync();
        ParseClient nobody = _server.Client();
        nobody.InstallationId = null;
        // Each outsider tries to change and to delete, and then reads. Reading is allowed, and a
        // score of 1 shows that neither attempt took effect. The owner's own PUT and DELETE come
        // last, since the record must exist throughout the loop.
        foreach (ParseClient intruder in new[] { otherInstallation, otherUser, nobody })
        {
            (await intruder.PutAsync($"classes/{board}/{id}", new { hiscore = 999 })).ShouldFail(400, 119);
            (await intruder.DeleteAsync($"classes/{board}/{id}")).ShouldFail(400, 119);
            Reply read = await intruder.GetAsync($"classes/{board}/{id}");
            Assert.Equal(1, read.Json.GetProperty("hiscore").GetDouble());
        }
        (await owner.PutAsync($"classes/{board}/{id}", new { hiscore = 2 })).ShouldBe(200);
        (await owner.DeleteAsync($"classes/{board}/{id}")).ShouldBe(200);
    }

    /// <summary>
    /// The code tells which part was refused: 107 for a body that is not a JSON object, 103 for the
    /// class name, 105 for a field name, 142 for a value. Code 116 appears with two statuses, 400
    /// for too many fields and 413 for too large a body. A save to _User without a username answers
    /// 200, the same code as a log-in without one.
    /// </summary>
    [BackendTheory]
    [InlineData("classes/{class}", "{\"name\":", 400, 107)]
    [InlineData("classes/{class}", "[1,2,3]", 400, 107)]
    [InlineData("classes/1board", "{\"name\":\"x\"}", 400, 103)]
    [InlineData("classes/_Session", "{\"name\":\"x\"}", 400, 103)]
    [InlineData("classes/_User", "{\"name\":\"x\"}", 400, 200)]
    [InlineData("classes/Board';DROP TABLE objects;--", "{\"name\":\"x\"}", 400, 103)]
    [InlineData("classes/{class}", "{\"$where\":\"1\"}", 400, 105)]
    [InlineData("classes/{class}", "{\"a.b\":1}", 400, 105)]
    [InlineData("classes/{class}", "{\"x'); DROP TABLE objects;--\":1}", 400, 105)]
    [InlineData("classes/{class}", "{\"sessionToken\":\"r:1\"}", 400, 105)]
    [InlineData("classes/{class}", "{\"hiscore\":1e300}", 400, 142)]
    [InlineData("classes/{class}", "{\"name\":\"{long}\"}", 400, 142)]
    [InlineData("classes/{class}", "{\"tags\":{\"$gt\":1}}", 400, 121)]
    [InlineData("classes/{class}", "{\"tags\":{\"__op\":\"Add\",\"objects\":[1]}}", 400, 111)]
    [InlineData("classes/{class}", "{many}", 400, 116)]
    [InlineData("classes/{class}", "{huge}", 413, 116)]
    public async Task BadSavesAreRefusedAndStoreNothing(string path, string body, int status, int code)
    {
        string board = NewClass();
        // Attribute arguments must be constants, so the rows carry markers that are filled in
        // here: a text of 40,000 characters, an object with the 70 fields f0 to f69, and a body of
        // over 200,000 characters. {long} stands inside quotes, whereas {many} and {huge} are
        // replaced as whole objects.
        body = body.Replace("{long}", new string('x', 40_000))
            .Replace("{many}", "{" + string.Join(",", Enumerable.Range(0, 70).Select(i => $"\"f{i}\":{i}")) + "}")
            .Replace("{huge}", "{\"blob\":\"" + new string('y', 200_000) + "\"}");
        ParseClient client = _server.Client();
        (await client.SendAsync(HttpMethod.Post, path.Replace("{class}", board), body)).ShouldFail(status, code);
        // Counted before the good save below, which adds a row to the same class.
        Assert.Equal(0, await _server.CountAsync($"SELECT COUNT(*) FROM objects WHERE class_name = '{board}'"));
        // The tables are still there and still work.
        (await client.PostAsync($"classes/{board}", new { name = "ok" })).ShouldBe(201);
    }

    /// <summary>
    /// Covers a where that is cut off, an unsupported comparison, field names with SQL in them, and
    /// numbers out of range or not numeric. $gt is refused with 102 although $eq is accepted, so
    /// the server must not silently ignore a condition it cannot apply.
    /// </summary>
    [BackendTheory]
    [InlineData("where=%7B%22name%22%3A", 400, 107)]
    [InlineData("where=%7B%22hiscore%22%3A%7B%22%24gt%22%3A1%7D%7D", 400, 102)]
    [InlineData("where=%7B%22a'%3B--%22%3A1%7D", 400, 105)]
    [InlineData("order=hiscore;DROP TABLE objects", 400, 105)]
    [InlineData("limit=-1", 400, 102)]
    [InlineData("skip=abc", 400, 102)]
    public async Task BadQueriesAreRefused(string query, int status, int code)
    {
        (await _server.Client().GetAsync($"classes/{NewClass()}?{query}")).ShouldFail(status, code);
    }

    [BackendTheory]
    [InlineData("'); DROP TABLE objects; --")]
    [InlineData("\" OR 1=1 --")]
    [InlineData("%' OR '1'='1")]
    public async Task InjectionShapedValuesAreJustText(string name)
    {
        string board = NewClass();
        ParseClient client = _server.Client();
        (await client.PostAsync($"classes/{board}", new { name, hiscore = 1 })).ShouldBe(201);
        (await client.PostAsync($"classes/{board}", new { name = "other", hiscore = 2 })).ShouldBe(201);
        // The value is escaped twice, first as a JSON string, which matters for the name with a
        // double quote, and then for the URL.
        string where = Uri.EscapeDataString(JsonSerializer.Serialize(new { name }));
        Reply found = await client.GetAsync($"classes/{board}?where={where}");
        // Exactly one match shows that the value was compared as text: had "OR 1=1" acted as a
        // condition, "other" would have come back too. The count after it shows that both rows are
        // still stored.
        Assert.Equal(name, Assert.Single(found.Results).GetProperty("name").GetString());
        Assert.Equal(2, await _server.CountAsync($"SELECT COUNT(*) FROM objects WHERE class_name = '{board}'"));
    }

    // ------------------------------------------------------------------ the JavaScript client's form and batches

    [BackendFact]
    public async Task JavaScriptFormSignsUpSavesAndQueries()
    {
        string board = NewClass();
        // JavaScriptAsync takes the intended method as an argument and the fields as a dictionary,
        // so reads and deletes go through the same helper as saves.
        ParseClient js = _server.Client();
        string name = "js" + Guid.NewGuid().ToString("N")[..10];
        Reply signedUp = await js.JavaScriptAsync("users", "POST", new() { ["username"] = name, ["password"] = "pw" });
        signedUp.ShouldBe(201);
        Reply loggedIn = await js.JavaScriptAsync("login", "GET", new() { ["username"] = name, ["password"] = "pw" });
        loggedIn.ShouldBe(200);
        // The session is set by hand from the log-in answer. The PUT to the user record and the
        // read of users/me need it.
        js.SessionToken = loggedIn.Json.GetProperty("sessionToken").GetString();
        string userId = loggedIn.Json.GetProperty("objectId").GetString()!;
        (await js.JavaScriptAsync($"users/{userId}", "PUT", new() { ["data"] = "{\"money\":5}" })).ShouldBe(200);
        Assert.Equal("{\"money\":5}", (await js.JavaScriptAsync("users/me", "GET", new())).Json.GetProperty("data").GetString());

        Reply created = await js.JavaScriptAsync($"classes/{board}", "POST", new() { ["name"] = "js", ["hiscore"] = 7 });
        created.ShouldBe(201);
        string id = created.Json.GetProperty("objectId").GetString()!;
        (await js.JavaScriptAsync($"classes/{board}/{id}", "PUT", new() { ["hiscore"] = 8 })).ShouldBe(200);
        await js.JavaScriptAsync($"classes/{board}", "POST", new() { ["name"] = "low", ["hiscore"] = 1 });

        // The where is passed as a nested object and the limit as a number, unlike the URL form,
        // where both are text.
        Reply query = await js.JavaScriptAsync($"classes/{board}", "GET", new()
        {
            ["where"] = new Dictionary<string, object> { ["name"] = "js" },
            ["order"] = "-hiscore",
            ["limit"] = 30,
        });
        // One result with 8 proves two things: the PUT replaced 7, and the filter left out "low".
        Assert.Equal(8, Assert.Single(query.Results).GetProperty("hiscore").GetDouble());

        ParseClient stranger = _server.Client();
        (await stranger.JavaScriptAsync($"classes/{board}/{id}", "DELETE", new())).ShouldFail(400, 119);
        // With a new installation id the client no longer matches the installation that made the
        // record, so this delete can succeed only through the signed-in user.
        js.InstallationId = Guid.NewGuid().ToString();
        (await js.JavaScriptAsync($"classes/{board}/{id}", "DELETE", new())).ShouldBe(200);
    }

    [BackendFact]
    public async Task BatchAnswersEachPart()
    {
        string board = NewClass();
        ParseClient client = _server.Client();
        // Paths inside a batch carry the /parse prefix, which the client's own paths leave out.
        // The third part has a class name that starts with a digit and must fail by itself.
        Reply reply = await client.PostAsync("batch", new
        {
            requests = new object[]
            {
                new { method = "POST", path = $"/parse/classes/{board}", body = new { name = "a", hiscore = 1 } },
                new { method = "POST", path = $"/parse/classes/{board}", body = new { name = "b", hiscore = 2 } },
                new { method = "POST", path = "/parse/classes/9bad", body = new { name = "c" } },
            },
        });
        // The batch as a whole answers 200 even though one part failed, so a caller has to look at
        // each part.
        reply.ShouldBe(200);
        // Answers stand in the order of the requests, each with either a success or an error
        // member.
        JsonElement[] parts = reply.Json.EnumerateArray().ToArray();
        Assert.Equal(3, parts.Length);
        Assert.True(parts[0].GetProperty("success").TryGetProperty("objectId", out _));
        Assert.True(parts[1].GetProperty("success").TryGetProperty("objectId", out _));
        Assert.Equal(103, parts[2].GetProperty("error").GetProperty("code").GetInt32());
        // The failed part does not undo the others: both good objects are stored.
        Assert.Equal(2, (await client.GetAsync($"classes/{board}")).Results.Length);
    }

    // ------------------------------------------------------------------ activity log

    [BackendFact]
    public async Task ActivityLogStoresTheGamesRecord()
    {
        // Counted beforehand because the table may already hold linux rows, so only the difference
        // says anything.
        long before = await _server.CountAsync("SELECT COUNT(*) FROM activity_logs WHERE os = 'linux'");
        // The game's serialiser writes the record pretty-printed.
        using var content = new StringContent("{\n    \"coin\": 2350,\n    \"os\": \"linux\"\n}", System.Text.Encoding.UTF8, "application/json");
        using HttpResponseMessage response = await _server.Http.PostAsync("active_logs", content);
        Assert.Equal(200, (int)response.StatusCode);
        Assert.Equal(before + 1, await _server.CountAsync("SELECT COUNT(*) FROM activity_logs WHERE os = 'linux'"));
        // This count is absolute, so it holds only as long as nothing else logs a coin of 2350 in
        // the same database.
        Assert.Equal(1, await _server.CountAsync("SELECT COUNT(*) FROM activity_logs WHERE coin = 2350"));
    }

    /// <summary>
    /// Each row departs from the accepted record in one way: not JSON, os missing, coin as text,
    /// coin with a fraction, an extra member, os with SQL in it, a very long os, and an array in
    /// place of an object.
    /// </summary>
    [BackendTheory]
    [InlineData("coin=5&os=linux")]
    [InlineData("{\"coin\":5}")]
    [InlineData("{\"coin\":\"5\",\"os\":\"linux\"}")]
    [InlineData("{\"coin\":5.5,\"os\":\"linux\"}")]
    [InlineData("{\"coin\":5,\"os\":\"linux\",\"extra\":1}")]
    [InlineData("{\"coin\":5,\"os\":\"'); DROP TABLE activity_logs;--\"}")]
    [InlineData("{\"coin\":5,\"os\":\"aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa\"}")]
    [InlineData("[5,\"linux\"]")]
    public async Task ActivityLogRefusesOtherBodies(string body)
    {
        // Counts the whole table and not one os, so a row stored in any form would show.
        long before = await _server.CountAsync("SELECT COUNT(*) FROM activity_logs");
        using var content = new StringContent(body, System.Text.Encoding.UTF8, "application/json");
        using HttpResponseMessage response = await _server.Http.PostAsync("active_logs", content);
        Assert.Equal(400, (int)response.StatusCode);
        Assert.Equal(before, await _server.CountAsync("SELECT COUNT(*) FROM activity_logs"));
    }
}
