using BundleTool;

// BundleTool SOURCE OUT [VERSION]: builds the content pack's bundles and the service's version file.
if (args.Length is < 2 or > 3)
{
    Console.Error.WriteLine("usage: BundleTool SOURCE OUT [VERSION]");
    return 2;
}
try
{
    var records = PackBuilder.Build(args[0], args[1], args.Length == 3 ? args[2] : "1.1.0");
    Console.WriteLine($"BundleTool: {records.Count} bundles ({records.Sum(r => (long)r.Size)} bytes) in {Path.GetFullPath(args[1])}");
    return 0;
}
catch (Exception e) when (e is InvalidDataException or IOException or Corvel.Play.LevelMapException)
{
    Console.Error.WriteLine($"BundleTool: {e.Message}");
    return 1;
}
