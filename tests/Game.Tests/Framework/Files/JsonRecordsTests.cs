/*
 * Pins the JSON text that JsonRecords writes and the way it reads text back into records. Small
 * nested classes show the general rules on fields, and GameDataJson shows the saved form of the
 * game record.
 */
using tavik;
using TowerRun.Game.Tests.Support;

namespace TowerRun.Game.Tests.Framework.Files;

public class JsonRecordsTests
{
    class Base
    {
        public int first = 1;
    }

    class Derived : Base
    {
        public string zeta = "z";
        public bool alpha = false; // set by the reader in the tests below
        public int Property { get; set; } = 9; // properties are not record members
    }

    /// <summary>
    /// The base field comes first and Property is left out, though it has a value of 9.
    /// </summary>
    [Fact]
    public void FieldsInDeclarationOrderBaseFirstCompactWithoutProperties() =>
        Assert.Equal("{\"first\":1,\"zeta\":\"z\",\"alpha\":false}", JsonRecords.ToJson(new Derived()));

    /// <summary>
    /// The cases are one known member, members out of order with an unknown one, and an empty
    /// object; fields absent from the text keep their initial values.
    /// </summary>
    [Theory]
    [InlineData("{\"alpha\":true}", 1, "z", true)]
    [InlineData("{\"zeta\":\"q\",\"unknown\":[1,2],\"first\":4}", 4, "q", false)]
    [InlineData("{}", 1, "z", false)]
    public void ReadingMatchesByNameAndKeepsConstructorValues(string json, int first, string zeta, bool alpha)
    {
        var d = JsonRecords.FromJson<Derived>(json);

        Assert.Equal((first, zeta, alpha), (d.first, d.zeta, d.alpha));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void EmptyTextIsNoRecord(string text) => Assert.Null(JsonRecords.FromJson<Derived>(text));

    [Fact]
    public void DefaultGameRecordHasTheSavedForm()
    {
        var (cubes, roles) = GameTestApp.NewGameLists();
        string Entries(int type)
        {
            var parts = new List<string>();
            // Numbered 1 to 8, with isUnlock false for item 1 and true for the other seven.
            for (int n = 1; n <= 8; n++) parts.Add($"{{\"skinType\":{type},\"itemIndex\":{n},\"isUnlock\":{(n != 1 ? "true" : "false")}}}");
            return string.Join(",", parts);
        }

        string json = JsonRecords.ToJson(new GameDataJson(0, 1, 1, 0, 0, cubes, roles));

        Assert.Equal("{\"gold\":0,\"currentLevelIndex\":1,\"maxLevelIndex\":1,\"cubeLevel\":0,\"outLineLevel\":0,"
                     + $"\"cubeInfos\":[{Entries(1)}],\"roleInfos\":[{Entries(0)}]}}", json);
    }

    [Fact]
    public void GameRecordMissingMembersTakeTheRecordDefaultsAndListsStayAbsent()
    {
        var r = JsonRecords.FromJson<GameDataJson>("{\"gold\":12}");

        // Gold comes from the text; both level indexes fall back to 1 and the other two numbers to
        // 0.
        Assert.Equal((12, 1, 1, 0, 0), (r.gold, r.currentLevelIndex, r.maxLevelIndex, r.cubeLevel, r.outLineLevel));
        Assert.Null(r.cubeInfos);
        Assert.Null(r.roleInfos);
    }
}
