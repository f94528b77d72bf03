using System.Numerics;

namespace Corvel.Core;

/// <summary>The parameter record that travels with events; taken from the class object pool and given back by its taker.</summary>
public sealed class BaseParams
{
    public int IntParam1;
    public int IntParam2;
    public int IntParam3;
    public int IntParam4;
    public int IntParam5;
    public float FloatParam1;
    public float FloatParam2;
    public float FloatParam3;
    public float FloatParam4;
    public float FloatParam5;
    public ulong ULongParam1;
    public ulong ULongParam2;
    public ulong ULongParam3;
    public ulong ULongParam4;
    public ulong ULongParam5;
    public string? StringParam1;
    public string? StringParam2;
    public string? StringParam3;
    public string? StringParam4;
    public string? StringParam5;
    public Vector3 Vector3Param1;

    /// <summary>Clears what the previous user left.</summary>
    public void Reset()
    {
        IntParam1 = IntParam2 = IntParam3 = IntParam4 = IntParam5 = 0;
        FloatParam1 = FloatParam2 = FloatParam3 = FloatParam4 = FloatParam5 = 0f;
        ULongParam1 = ULongParam2 = ULongParam3 = ULongParam4 = ULongParam5 = 0;
        StringParam1 = StringParam2 = StringParam3 = StringParam4 = StringParam5 = null;
        Vector3Param1 = Vector3.Zero;
    }
}
