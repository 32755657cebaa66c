using System.Text.Json.Serialization;

namespace TowerRun.Game.State;

/// <summary>The saved game record of "gamedata.json": the five progress values and the two ownership lists.</summary>
public class GameDataJson
{
    public int gold;
    public int currentLevelIndex;
    public int maxLevelIndex;
    public int cubeLevel;
    public int outLineLevel;
    public List<SKinJson> cubeInfos;
    public List<SKinJson> roleInfos;

    // Values a read keeps for members the file lacks; the lists stay absent.
    [JsonConstructor]
    internal GameDataJson() : this(0, 1, 1, 0, 0) { }

    public GameDataJson(int gold, int currentLevelIndex, int maxLevelIndex, int cubeLevel, int outLineLevel)
    {
        this.gold = gold;
        this.currentLevelIndex = currentLevelIndex;
        this.maxLevelIndex = maxLevelIndex;
        this.cubeLevel = cubeLevel;
        this.outLineLevel = outLineLevel;
    }

    public GameDataJson(int gold, int currentLevelIndex, int maxLevelIndex, int cubeLevel, int outLineLevel,
        List<SKinJson> cubeInfos, List<SKinJson> roleInfos)
        : this(gold, currentLevelIndex, maxLevelIndex, cubeLevel, outLineLevel)
    {
        this.cubeInfos = cubeInfos;
        this.roleInfos = roleInfos;
    }
}
