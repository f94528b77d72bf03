using Corvel.Core;
using Google.FlatBuffers;

namespace Corvel.DataTable;

/// <summary>
/// The steps every table shares between its inflated bytes and its completion event: the buffer is checked
/// by the FlatBuffers verifier before anything reads it (which reads whole-number keys on the way), indexed on
/// a worker task, and reported with 1002.
/// A table that fails never reports completion (the preload waits), but the failure is logged and kept.
/// </summary>
internal static class DataTableLoading
{
    public const ushort OneTableLoaded = 1002;

    /// <summary>Whether <paramref name="verify"/> accepts the buffer of <paramref name="verifier"/>.</summary>
    public static bool IsValid(Func<TableVerifier, bool> verify, TableVerifier verifier)
    {
        try
        {
            return verify(verifier);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The check must never fail the loader: whatever it throws, the table is refused.
            return false;
        }
    }

    /// <summary>Runs <paramref name="index"/> on the thread pool, then records the table and dispatches 1002 on that worker.</summary>
    public static void StartIndexing(string table, ushort number, Action index)
    {
        var manager = GameEntry.DataTable;
        var events = GameEntry.Event.CommonEvent;
        manager.StartIndexing(() => manager.TrackIndexing(Task.Run(() =>
        {
            // A registry that was torn down (tests start many) must not overwrite the indexes of the next one.
            if (!ReferenceEquals(GameEntry.DataTable, manager)) return;
            try
            {
                index();
            }
            catch (Exception e)
            {
                manager.ReportFailure(table, $"its rows cannot be read ({e.GetType().Name}: {e.Message})");
                return;
            }
            manager.AddToAlreadyLoadTable(table, number);
            events.Dispatch(OneTableLoaded, table);
        })));
    }
}
