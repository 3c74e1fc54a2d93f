/*
 * Checks SaveDocument without a server or screens, using only the in-memory ProgressStore.
 * FromStore and ToJson make the upload text, TryParse turns a text into a SaveData or a stated
 * problem, and Apply writes a parsed save to the store. The tests follow that path in both
 * directions, then feed TryParse a table of broken texts built from one valid document. IsTune,
 * the rule for a car's appearance text, is tested by itself at the end.
 */
using Pelvane.Engine;
using Pelvane.Menus;
using Pelvane.Store;
using Xunit;

namespace Pelvane.Tests.Services.Account;

/// <summary>The cloud save's document: what an upload carries, and which downloads are taken or refused.</summary>
public class SaveDocumentTests
{
    /// <summary>
    /// Runs before each test case, so each starts with an empty store and needs no cleaning up.
    /// </summary>
    public SaveDocumentTests()
    {
        Log.ToConsole = false;
        _ = new HeadlessHost();
        ProgressStore.OpenInMemory();
    }

    /// <summary>
    /// Bit n of the number stands for car n: 0b1010_0110 has bits 1, 2, 5 and 7 set, so those four
    /// cars are listed. The negative inputs matter because car 31 is the sign bit; a loop that
    /// stopped at a number not above zero would lose it.
    /// </summary>
    [Theory]
    [InlineData(0, new int[0])]
    [InlineData(1, new[] { 0 })]
    [InlineData(0b1010_0110, new[] { 1, 2, 5, 7 })]
    [InlineData(int.MinValue, new[] { 31 })]
    [InlineData(int.MinValue | 1, new[] { 0, 31 })]
    [InlineData(-1, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26, 27, 28, 29, 30, 31 })]
    public void EveryOwnedCarOfThe32BitsIsCarriedInIncreasingNumber(int owned, int[] cars)
    {
        ProgressStore.SetInt(StoreKeys.OwnedCars, owned);
        SaveData save = SaveDocument.FromStore();
        Assert.Equal(owned, save.gcar);
        Assert.Equal(cars, save.carData.Select(c => c.id));
    }

    [Fact]
    public void TheDocumentCarriesTheStoreInItsFieldOrderAndACarWithoutARecordHasAnEmptyTune()
    {
        ProgressStore.SetInt(StoreKeys.Money, 4321);
        // Bits 0 and 3 give the 9 expected as gcar. Car 3 gets only a level, so its look and its
        // three measurements have to come out as defaults.
        ProgressStore.SetInt(StoreKeys.OwnedCars, 1 | 1 << 3);
        ProgressStore.SetInt(StoreKeys.Gem, 12);
        ProgressStore.SetInt(StoreKeys.RedBlue, 2);
        ProgressStore.SetInt(StoreKeys.CarLevel(0), 7);
        ProgressStore.SetString(StoreKeys.CarLook(0), "10#ff8800");
        ProgressStore.SetFloat(StoreKeys.RideHeight(0), -0.05f);
        ProgressStore.SetFloat(StoreKeys.Camber(0), 3.5f);
        ProgressStore.SetFloat(StoreKeys.Width(0), 0.1f);
        ProgressStore.SetInt(StoreKeys.CarLevel(3), 2);

        string json = SaveDocument.ToJson(SaveDocument.FromStore());
        // An exact text comparison fixes the field order, the lack of spaces and the short number
        // form: -0.05 must not become the longer digits of the float widened to a double.
        Assert.Equal(
            "{\"money\":4321,\"gcar\":9,\"gem\":12,\"redblue\":2,\"carData\":[" +
            "{\"id\":0,\"lv\":7,\"tune\":\"10#ff8800\",\"shakou\":-0.05,\"camber\":3.5,\"width\":0.1}," +
            "{\"id\":3,\"lv\":2,\"tune\":\"\",\"shakou\":0,\"camber\":0,\"width\":0}]}", json);
        // The parser has to accept what the writer makes, including the empty tune; writing the
        // result again must give the same text. The problem text is passed on so that a failure
        // says why.
        Assert.True(SaveDocument.TryParse(json, out SaveData back, out string problem), problem);
        Assert.Equal(json, SaveDocument.ToJson(back));
    }

    /// <summary>
    /// The cars written are those in carData, whatever the owned bits say: gcar here has bits 0 and
    /// 31, yet car 3 is listed and gets its values. An empty tune means no record, so the look
    /// already stored for car 3 must survive.
    /// </summary>
    [Fact]
    public void ADownloadWritesTheListedCarsAndAnEmptyTuneLeavesTheCarsOwnRecord()
    {
        ProgressStore.SetString(StoreKeys.CarLook(3), "01#nnnnnn");
        ProgressStore.SetInt(StoreKeys.CarLevel(5), 9);
        const string doc = "{\"money\":10,\"gcar\":-2147483647,\"gem\":3,\"redblue\":1,\"carData\":[" +
                           "{\"id\":3,\"lv\":4,\"tune\":\"\",\"shakou\":0.2,\"camber\":-1.5,\"width\":0.05}," +
                           "{\"id\":31,\"lv\":6,\"tune\":\"11#00ff00\",\"shakou\":0,\"camber\":0,\"width\":0}]}";
        Assert.True(SaveDocument.TryParse(doc, out SaveData save, out string problem), problem);
        SaveDocument.Apply(save);

        Assert.Equal(10, ProgressStore.GetInt(StoreKeys.Money));
        // The -2147483647 of the document is the same bit pattern, cars 0 and 31.
        Assert.Equal(int.MinValue | 1, ProgressStore.GetInt(StoreKeys.OwnedCars));
        Assert.Equal(3, ProgressStore.GetInt(StoreKeys.Gem));
        Assert.Equal(1, ProgressStore.GetInt(StoreKeys.RedBlue));
        Assert.Equal("01#nnnnnn", ProgressStore.GetString(StoreKeys.CarLook(3)));
        Assert.Equal(4, ProgressStore.GetInt(StoreKeys.CarLevel(3)));
        Assert.Equal(0.2f, ProgressStore.GetFloat(StoreKeys.RideHeight(3)));
        Assert.Equal(-1.5f, ProgressStore.GetFloat(StoreKeys.Camber(3)));
        Assert.Equal(0.05f, ProgressStore.GetFloat(StoreKeys.Width(3)));
        Assert.Equal("11#00ff00", ProgressStore.GetString(StoreKeys.CarLook(31)));
        Assert.Equal(6, ProgressStore.GetInt(StoreKeys.CarLevel(31)));
        // A car the document does not list keeps its own keys.
        Assert.Equal(9, ProgressStore.GetInt(StoreKeys.CarLevel(5)));
    }

    /// <summary>
    /// One valid car. The table below breaks it with Replace, which changes nothing if the searched
    /// text is absent, so keep its spelling and those searches in step.
    /// </summary>
    private const string Car = "{\"id\":0,\"lv\":1,\"tune\":\"00\",\"shakou\":0,\"camber\":0,\"width\":0}";

    /// <summary>
    /// Wraps totals and cars into a document that is valid with the defaults, so each row breaks
    /// just the part it passes in.
    /// </summary>
    private static string Doc(string totals = "\"money\":1,\"gcar\":1,\"gem\":0,\"redblue\":0", string cars = Car) => "{" + totals + ",\"carData\":[" + cars + "]}";

    /// <summary>
    /// Each row pairs a text with a word the problem must contain, which also pins down which check
    /// answers. The 33 cars repeat number 0 as well, but the count has to be reported, not the
    /// duplicate; the 20000-digit number must fail on length. 3000000000 is above the int maximum
    /// of 2147483647, and 1e39 is above what a float holds. The nested arrays are well formed but
    /// eight levels deep, and are still expected to be "not JSON".
    /// </summary>
    public static TheoryData<string, string> Malformed() => new()
    {
        { "", "empty" },
        { "{}", "empty" },
        { "not json at all", "not JSON" },
        { "[1,2,3]", "not an object" },
        { "{\"money\":1}", "gcar" },
        { Doc("\"money\":-5,\"gcar\":1,\"gem\":0,\"redblue\":0"), "money" },
        { Doc("\"money\":\"100\",\"gcar\":1,\"gem\":0,\"redblue\":0"), "money" },
        { Doc("\"money\":1.5,\"gcar\":1,\"gem\":0,\"redblue\":0"), "money" },
        { Doc("\"money\":3000000000,\"gcar\":1,\"gem\":0,\"redblue\":0"), "money" },
        { Doc("\"money\":1,\"gcar\":4294967296,\"gem\":0,\"redblue\":0"), "gcar" },
        { Doc("\"money\":1,\"gcar\":1,\"gem\":-1,\"redblue\":0"), "gem" },
        { Doc("\"money\":1,\"gcar\":1,\"gem\":0,\"redblue\":null"), "redblue" },
        { "{\"money\":1,\"gcar\":1,\"gem\":0,\"redblue\":0,\"carData\":{}}", "carData" },
        { Doc(cars: Car.Replace("\"id\":0", "\"id\":32")), "id" },
        { Doc(cars: Car.Replace("\"id\":0", "\"id\":-1")), "id" },
        { Doc(cars: Car.Replace("\"id\":0", "\"id\":\"0\"")), "id" },
        { Doc(cars: Car + "," + Car), "twice" },
        { Doc(cars: Car.Replace("\"lv\":1", "\"lv\":100000")), "lv" },
        { Doc(cars: Car.Replace("\"shakou\":0", "\"shakou\":1e39")), "shakou" },
        { Doc(cars: Car.Replace("\"camber\":0", "\"camber\":-500")), "camber" },
        { Doc(cars: Car.Replace(",\"width\":0", "")), "width" },
        { Doc(cars: Car.Replace("\"tune\":\"00\"", "\"tune\":5")), "tune" },
        { Doc(cars: Car.Replace("\"tune\":\"00\"", "\"tune\":\"1\"")), "tune" },
        { Doc(cars: Car.Replace("\"tune\":\"00\"", "\"tune\":\"00#zzzzzz\"")), "tune" },
        { Doc(cars: Car.Replace("\"tune\":\"00\"", "\"tune\":\"00\\n#ff0000\"")), "tune" },
        { Doc(cars: Car.Replace("\"tune\":\"00\"", "\"tune\":\"00" + new string('x', 40) + "#ff0000\"")), "tune" },
        { Doc(cars: string.Join(",", Enumerable.Range(0, 33).Select(n => Car.Replace("\"id\":0", "\"id\":" + n % 32)))), "more than 32" },
        { "{\"money\":" + new string('1', 20000) + "}", "longer" },
        { Doc(cars: "[[[[[[1]]]]]]"), "not JSON" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void AMalformedDocumentIsRefusedSayingWhy(string text, string why)
    {
        Assert.False(SaveDocument.TryParse(text, out _, out string problem));
        Assert.Contains(why, problem);
    }

    /// <summary>
    /// The accepted forms are nothing at all, two digits, or two digits followed by "#" and either
    /// six hex digits of any case or "nnnnnn". The refused ones miss by one thing each: a digit too
    /// few, a letter for a digit, five or four colour digits or eight, or no "#".
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("00", true)]
    [InlineData("19", true)]
    [InlineData("00#nnnnnn", true)]
    [InlineData("10#A0b1C2", true)]
    [InlineData("0", false)]
    [InlineData("0a#ff0000", false)]
    [InlineData("00#ff00", false)]
    [InlineData("00#ff00000", false)]
    [InlineData("00ff000000", false)]
    public void AnAppearanceRecordIsTakenOnlyInAFormTheReadersCanRead(string tune, bool taken)
    {
        Assert.Equal(taken, SaveDocument.IsTune(tune));
    }
}
