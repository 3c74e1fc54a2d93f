using System.Text.Json;

namespace Pelvane.Server.Storage;

/// <summary>A validated query on one class: equality conditions, order, limit and skip.</summary>
internal sealed class ObjectQuery
{
    public List<KeyValuePair<string, JsonElement>> Conditions { get; } = new();

    public List<OrderKey> Order { get; } = new();

    public int Limit { get; set; } = 100;

    public int Skip { get; set; }

    public bool Count { get; set; }
}
