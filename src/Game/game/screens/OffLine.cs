using TowerRun.Engine.UI;

namespace TowerRun.Game;

/// <summary>The offline earnings screen. <see cref="jinbi"/> holds the amount the game manager wrote on opening it.</summary>
public sealed class OffLine : TowerRun.Engine.Core.Component
{
    public Text jinbi;
}
