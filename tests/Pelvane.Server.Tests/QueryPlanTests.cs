/*
 * Checks query cost at three levels: the plan SQLite picks for the generated SQL, the IsCostly
 * verdict of a QueryPlan, and the gate that limits costly queries per address. The plan tests
 * build an ObjectQuery, turn it into SQL through ObjectStore and pass that to ExplainAsync, which
 * returns the plan as text to search. They depend on SQLite's own wording and on the table aliases
 * in the SQL, so renaming an alias or an index breaks them. The gate and IsCostly tests need no
 * database.
 */
using System.Data.Common;
using System.Text.Json;
using Pelvane.Server.Parse;
using Pelvane.Server.Storage;
using Xunit;

namespace Pelvane.Server.Tests;

/// <summary>What SQLite's planner makes of the SQL the query plans build, and the bound on costly work.</summary>
public sealed class QueryPlanTests : IClassFixture<SqliteServer>
{
    private readonly SqliteServer _server;

    public QueryPlanTests(SqliteServer server)
    {
        _server = server;
    }

    /// <summary>
    /// The third case has both a text and a number condition; its plan must be driven by the text
    /// index.
    /// </summary>
    [Theory]
    [InlineData("""{"name":"nobody"}""", "object_texts_by_value")]
    [InlineData("""{"hiscore":50}""", "object_numbers_by_value")]
    [InlineData("""{"name":"b","hiscore":60}""", "object_texts_by_value")]
    public async Task EqualityQueriesWalkTheKeyIndexNotTheClass(string where, string index)
    {
        var query = new ObjectQuery();
        using JsonDocument conditions = JsonDocument.Parse(where);
        foreach (JsonProperty condition in conditions.RootElement.EnumerateObject())
        {
            query.Conditions.Add(new(condition.Name, condition.Value));
        }
        string plan = await ExplainAsync(ObjectStore.ListSql(new QueryPlan("RankingData", query)));
        Assert.Contains($"SEARCH d USING COVERING INDEX {index}", plan);
        // Objects are then fetched one by one through the index SQLite made for the table's key,
        // so the work grows with the matches and not with the class.
        Assert.Contains("SEARCH o USING INDEX sqlite_autoindex_objects_1", plan);
        Assert.DoesNotContain("SCAN o", plan);
    }

    /// <summary>Refusing a sort too big for memory, and skipping deep into a board, read index entries, not objects.</summary>
    [Theory]
    [InlineData("candidates", "USING COVERING INDEX")]
    [InlineData("numbers", "SEARCH k USING COVERING INDEX object_numbers_by_value (class_name=? AND field=?)")]
    [InlineData("texts", "SEARCH k USING COVERING INDEX object_texts_by_value (class_name=? AND field=?)")]
    public async Task CostlyStepsStayInTheIndexes(string step, string expected)
    {
        var query = new ObjectQuery();
        query.Order.Add(new OrderKey("name", false));
        query.Order.Add(new OrderKey("hiscore", true));
        string sql = step switch
        {
            "candidates" => ObjectStore.CandidateCountSql(new QueryPlan("RankingData", query)),
            "numbers" => ObjectStore.KeysAloneSql("object_numbers", "DESC"),
            _ => ObjectStore.KeysAloneSql("object_texts", "ASC"),
        };
        string plan = await ExplainAsync(sql);
        Assert.Contains(expected, plan);
        // Only the first plan row is checked: the outermost step must not be a sort, while later
        // rows may still mention one.
        Assert.DoesNotContain("USE TEMP B-TREE", plan.Split('\n').First());
        if (step == "candidates")
        {
            // The added line breaks make this match a bare "SCAN o" row, even the last one. "SCAN
            // o USING COVERING INDEX ..." passes, since it reads index entries only.
            Assert.DoesNotContain("SCAN o\n", plan + "\n");
        }
        else
        {
            Assert.Contains("SEARCH o USING INDEX sqlite_autoindex_objects_1 (class_name=? AND object_id=?)", plan);
        }
    }

    [Fact]
    public void CostlyQueriesAreBoundedPerClientAddress()
    {
        var gate = new CostlyQueryGate();
        IDisposable first = gate.Enter("10.0.0.1");
        IDisposable second = gate.Enter("10.0.0.1");
        // Two entries may be held at once for one address; the third is refused with status 429
        // while both are still open.
        ParseException refused = Assert.Throws<ParseException>(() => gate.Enter("10.0.0.1"));
        Assert.Equal((429, ParseCodes.RequestLimitExceeded), (refused.Status, refused.Code));
        gate.Enter("10.0.0.2").Dispose();
        first.Dispose();
        // Disposing the same entry twice must not throw, and the address can enter again
        // afterwards.
        first.Dispose();
        gate.Enter("10.0.0.1").Dispose();
        second.Dispose();
    }

    /// <summary>
    /// One sort key is cheap at skip 10000 but costly at 99000, so the bound lies between them. Two
    /// sort keys, a count without conditions and a boolean condition are costly, while a count
    /// narrowed by a text condition is not.
    /// </summary>
    [Theory]
    [InlineData("order=-hiscore&limit=30", false)]
    [InlineData("order=-hiscore&skip=10000", false)]
    [InlineData("order=-hiscore&skip=99000", true)]
    [InlineData("order=name,-hiscore", true)]
    [InlineData("count=1&limit=0", true)]
    [InlineData("count=1&where={\"name\":\"a\"}", false)]
    [InlineData("where={\"flag\":true}", true)]
    public void PlansSayWhichQueriesAreCostly(string text, bool costly)
    {
        var query = new ObjectQuery();
        foreach (string part in text.Split('&'))
        {
            string[] pair = part.Split('=', 2);
            switch (pair[0])
            {
                case "order":
                    // A leading '-' is stripped from the name and sets the key's flag:
                    // "name,-hiscore" becomes ("name", false) and ("hiscore", true).
                    query.Order.AddRange(pair[1].Split(',').Select(f => new OrderKey(f.TrimStart('-'), f.StartsWith('-'))));
                    break;
                case "skip":
                    query.Skip = int.Parse(pair[1]);
                    break;
                case "limit":
                    query.Limit = int.Parse(pair[1]);
                    break;
                case "count":
                    query.Count = true;
                    break;
                case "where":
                    foreach (JsonProperty condition in JsonDocument.Parse(pair[1]).RootElement.EnumerateObject())
                    {
                        // Clone detaches the value from its JsonDocument, so the query does not
                        // depend on the document's lifetime.
                        query.Conditions.Add(new(condition.Name, condition.Value.Clone()));
                    }
                    break;
            }
        }
        Assert.Equal(costly, new QueryPlan("RankingData", query).IsCostly);
    }

    private async Task<string> ExplainAsync(string sql)
    {
        await using DbConnection connection = await _server.OpenDatabaseAsync();
        await using DbCommand command = connection.CreateCommand();
        command.CommandText = "EXPLAIN QUERY PLAN " + sql;
        var lines = new List<string>();
        await using DbDataReader reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync())
        {
            // SQLite returns id, parent, an unused column and then the readable detail, which is
            // column 3.
            lines.Add(reader.GetString(3));
        }
        return string.Join("\n", lines);
    }
}
