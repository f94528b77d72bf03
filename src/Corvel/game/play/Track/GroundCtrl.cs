namespace Corvel.Play;

/// <summary>A sprint step: the cube probes read its crystal multiplier when a cube runs into it.</summary>
public sealed class GroundCtrl : Behaviour
{
    public int Multiplier = 1;
}
