namespace Corvel.Ads;

/// <summary>The starting-bonus upgrades: the starting stack and the crystals.</summary>
public enum InitAddType
{
    Cube = 0,
    Dia = 1,
}
