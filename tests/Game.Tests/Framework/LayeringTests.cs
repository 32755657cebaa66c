using System.Reflection;

namespace TowerRun.Game.Tests.Framework;

/// <summary>The layers reference each other one way only: a project reference back would show here first.</summary>
public class LayeringTests
{
    public static TheoryData<string, string[]> Layers => new()
    {
        { "TowerRun.Engine", new[] { "TowerRun.Framework", "TowerRun.Game", "towerrun" } },
        { "TowerRun.Framework", new[] { "TowerRun.Game", "towerrun" } },
        { "TowerRun.Game", new[] { "towerrun" } },
    };

    [Theory, MemberData(nameof(Layers))]
    public void ALayerReferencesNothingAboveIt(string layer, string[] above)
    {
        var assembly = Assembly.Load(layer);
        var references = assembly.GetReferencedAssemblies().Select(a => a.Name).ToArray();
        Assert.Empty(references.Intersect(above));
    }
}
