/*
 * Passes the source, output and optional accessor folders to TableCompiler, and exits with 0 on
 * success, 1 on a TableToolException or 2 on a wrong argument count.
 */
using TableTool;

// Usage: TableTool <source folder> <output folder> [<accessor folder>]
if (args.Length is not (2 or 3))
{
    Console.Error.WriteLine("usage: TableTool <source folder> <output folder> [<accessor folder>]");
    return 2;
}
try
{
    var written = new TableCompiler(Console.Out).CompileAll(args[0], args[1], args.Length == 3 ? args[2] : null);
    Console.WriteLine($"TableTool: {written.Count} table files in {args[1]}");
    return 0;
}
catch (TableToolException e)
{
    Console.Error.WriteLine($"TableTool error: {e.Message}");
    return 1;
}
