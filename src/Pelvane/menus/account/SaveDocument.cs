using System.Numerics;
using System.Text.Json;
using Pelvane.Store;

namespace Pelvane.Menus;

/// <summary>
/// The cloud save between the progress store and its JSON text: built from the store for an upload, and for a
/// download read back, checked whole (every field of the right type and within what the game itself can store) and
/// only then written to the store, so a document that is wrong anywhere changes nothing.
/// </summary>
public static class SaveDocument
{
    /// <summary>Car numbers a save can name: the 32 bits of the owned-car set.</summary>
    public const int CarSlots = 32;

    /// <summary>A document longer than this is not one the game made (32 cars take about 3 KB).</summary>
    public const int MaxLength = 16 * 1024;

    /// <summary>Shorter texts are no document at all (an empty field, "{}").</summary>
    public const int MinLength = 3;

    /// <summary>The longest appearance record taken: normally nine characters.</summary>
    public const int MaxTuneLength = 32;

    public const int MaxLevel = 9999;

    /// <summary>Camber in degrees either way.</summary>
    public const float MaxCamber = 90f;

    /// <summary>Track width and ride height offsets either way.</summary>
    public const float MaxOffset = 10f;

    /// <summary>The save of what the store holds now: every owned car of the 32 bits, in increasing number.</summary>
    public static SaveData FromStore()
    {
        int owned = ProgressStore.GetInt(StoreKeys.OwnedCars);
        var cars = new CarData[BitOperations.PopCount((uint)owned)];
        int next = 0;
        for (int n = 0; n < CarSlots; n++)
        {
            if ((owned & (1 << n)) == 0) continue;
            cars[next++] = new CarData
            {
                id = n,
                tune = ProgressStore.HasKey(StoreKeys.CarLook(n)) ? ProgressStore.GetString(StoreKeys.CarLook(n)) : "",
                shakou = ProgressStore.GetFloat(StoreKeys.RideHeight(n)),
                camber = ProgressStore.GetFloat(StoreKeys.Camber(n)),
                width = ProgressStore.GetFloat(StoreKeys.Width(n)),
                lv = ProgressStore.GetInt(StoreKeys.CarLevel(n)),
            };
        }
        return new SaveData
        {
            money = ProgressStore.GetInt(StoreKeys.Money),
            gcar = owned,
            gem = ProgressStore.GetInt(StoreKeys.Gem),
            redblue = ProgressStore.GetInt(StoreKeys.RedBlue),
            carData = cars,
        };
    }

    public static string ToJson(SaveData save) => JsonSerializer.Serialize(save);

    /// <summary>
    /// Reads a downloaded text as a save, or says why it is not one. Nothing is written here.
    /// </summary>
    public static bool TryParse(string? text, out SaveData save, out string problem)
    {
        save = new SaveData();
        problem = "";
        if (text is null || text.Length < MinLength) return Fail("the document is empty", out problem);
        if (text.Length > MaxLength) return Fail($"the document is longer than {MaxLength} characters", out problem);
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 4 });
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Fail("the document is not an object", out problem);
            if (!Count(root, "money", out int money, out problem)
                || !Whole(root, "gcar", int.MinValue, int.MaxValue, out int owned, out problem)
                || !Count(root, "gem", out int gem, out problem)
                || !Count(root, "redblue", out int redblue, out problem))
                return false;
            if (!root.TryGetProperty("carData", out JsonElement list) || list.ValueKind != JsonValueKind.Array)
                return Fail("carData is not a list", out problem);
            if (list.GetArrayLength() > CarSlots) return Fail($"carData has more than {CarSlots} cars", out problem);
            var cars = new List<CarData>();
            var seen = new HashSet<int>();
            foreach (JsonElement entry in list.EnumerateArray())
            {
                if (!TryCar(entry, out CarData car, out problem)) return false;
                if (!seen.Add(car.id)) return Fail($"car {car.id} is listed twice", out problem);
                cars.Add(car);
            }
            save = new SaveData { money = money, gcar = owned, gem = gem, redblue = redblue, carData = cars.ToArray() };
            return true;
        }
        catch (JsonException e)
        {
            return Fail("the document is not JSON (" + e.Message + ")", out problem);
        }
    }

    /// <summary>Writes a checked save into the store: the four totals, then each listed car's keys.</summary>
    public static void Apply(SaveData save)
    {
        ProgressStore.SetInt(StoreKeys.Money, save.money);
        ProgressStore.SetInt(StoreKeys.OwnedCars, save.gcar);
        ProgressStore.SetInt(StoreKeys.Gem, save.gem);
        ProgressStore.SetInt(StoreKeys.RedBlue, save.redblue);
        foreach (CarData car in save.carData)
        {
            if (car.tune.Length > 0) ProgressStore.SetString(StoreKeys.CarLook(car.id), car.tune);
            ProgressStore.SetFloat(StoreKeys.RideHeight(car.id), car.shakou);
            ProgressStore.SetFloat(StoreKeys.Camber(car.id), car.camber);
            ProgressStore.SetFloat(StoreKeys.Width(car.id), car.width);
            ProgressStore.SetInt(StoreKeys.CarLevel(car.id), car.lv);
        }
    }

    /// <summary>
    /// Whether an appearance record is one the game's readers can take: empty (none), or two digits (body flag and
    /// wheel) alone or followed by anything printable and ending in the paint, "#" and six hexadecimal digits or the
    /// factory paint "#nnnnnn".
    /// </summary>
    public static bool IsTune(string tune)
    {
        if (tune.Length == 0) return true;
        if (tune.Length > MaxTuneLength || tune.Length < 2 || !char.IsAsciiDigit(tune[0]) || !char.IsAsciiDigit(tune[1])) return false;
        foreach (char c in tune)
            if (c is < ' ' or > '~') return false;
        if (tune.Length == 2) return true;
        if (tune.Length < 9) return false;
        ReadOnlySpan<char> paint = tune.AsSpan(tune.Length - 7);
        if (paint[0] != '#') return false;
        if (paint[1..].SequenceEqual("nnnnnn")) return true;
        foreach (char c in paint[1..])
            if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }

    private static bool TryCar(JsonElement entry, out CarData car, out string problem)
    {
        car = new CarData();
        if (entry.ValueKind != JsonValueKind.Object) return Fail("a carData entry is not an object", out problem);
        if (!Whole(entry, "id", 0, CarSlots - 1, out int id, out problem)
            || !Whole(entry, "lv", 0, MaxLevel, out int level, out problem)
            || !Real(entry, "shakou", MaxOffset, out float shakou, out problem)
            || !Real(entry, "camber", MaxCamber, out float camber, out problem)
            || !Real(entry, "width", MaxOffset, out float width, out problem))
        {
            problem = "car entry: " + problem;
            return false;
        }
        if (!entry.TryGetProperty("tune", out JsonElement tuneValue) || tuneValue.ValueKind != JsonValueKind.String)
            return Fail($"car {id}: tune is not a text", out problem);
        string tune = tuneValue.GetString()!;
        if (!IsTune(tune)) return Fail($"car {id}: tune is not an appearance record", out problem);
        car = new CarData { id = id, lv = level, tune = tune, shakou = shakou, camber = camber, width = width };
        return true;
    }

    private static bool Count(JsonElement o, string name, out int value, out string problem) => Whole(o, name, 0, int.MaxValue, out value, out problem);

    private static bool Whole(JsonElement o, string name, int min, int max, out int value, out string problem)
    {
        value = 0;
        problem = "";
        if (!o.TryGetProperty(name, out JsonElement v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out long whole))
            return Fail($"{name} is not a whole number", out problem);
        if (whole < min || whole > max) return Fail($"{name} {whole} is outside {min} to {max}", out problem);
        value = (int)whole;
        return true;
    }

    private static bool Real(JsonElement o, string name, float limit, out float value, out string problem)
    {
        value = 0f;
        problem = "";
        if (!o.TryGetProperty(name, out JsonElement v) || v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d))
            return Fail($"{name} is not a number", out problem);
        if (!double.IsFinite(d) || Math.Abs(d) > limit) return Fail($"{name} {d} is outside ±{limit}", out problem);
        value = (float)d;
        return true;
    }

    private static bool Fail(string why, out string problem)
    {
        problem = why;
        return false;
    }
}
