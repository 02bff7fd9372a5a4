using System.Diagnostics.Tracing;
using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.Diagnostics.Tracing.Etlx;
using Game.Battle;
using Game.Core;
using Game.Startup;
using Game.Tests.Battle;

namespace Benchmarks.Battle;

/// <summary>
/// Checks beside the combat-room benchmark, run from the command line instead of BenchmarkDotNet:
/// "--combat-room-hashes N FRAMES" prints the run-state hash after every frame of the room with N monsters (to diff
/// one build's room against another's), "--combat-room-allocs N FRAMES" the sampled allocations of those frames by
/// type (where the bytes of a frame go), "--combat-room-allocsites N FRAMES" the same samples by type and the two
/// methods that made them (the runtime's event stream of this process, read back with its call stacks),
/// "--combat-room-growth N FRAMES" what those frames made that the run still holds, by the place a walk from the
/// statics first meets it (a list or pool that grew to a new high; see <see cref="BusyCombatRoomHeap"/>), with the most
/// objects, timer lists and colliders of one layer at the ends of its frames and the contact and ignore lists' buffers
/// by length (the sizes <see cref="ListsAhead"/> makes ahead), "--combat-room-load N FRAMES" the casts and the logic objects alive a frame (what the frame's work grows with),
/// "--combat-room-time N FRAMES" the mean time of those frames after a thousand frames of warming up (the same frames
/// on every build whose hashes agree, so two builds can be timed against each other back to back). A fourth argument K holds the room to K casts a frame, as
/// <see cref="CombatRoomFixedRateBenchmarks"/> does (0: no bound); a fifth, "family" or "family-log", opens the room
/// of every skill family of <see cref="CombatRoomEveryFamilyBenchmarks"/>, silent or with the log listener on.
/// "--skip M" after the allocation-site or growth check's arguments plays M frames unsampled before the sampled ones, so the
/// samples show a room whose lists and pools have grown to their size instead of its warm-up. With
/// COMBAT_ROOM_ALLOCS_BY_FRAME=1 in the environment, the allocation check also lists every frame of its second half
/// that allocated, with its exact bytes (a pool or list growing to a new high shows as a burst).
/// </summary>
internal static class CombatRoomChecks
{
    public static bool TryRun(string[] args)
    {
        var skip = 0;
        if (args.Length >= 2 && args[0] is "--combat-room-allocsites" or "--combat-room-growth" && args[^2] == "--skip")
        {
            if (!int.TryParse(args[^1], NumberStyles.None, CultureInfo.InvariantCulture, out skip))
            {
                Console.Error.WriteLine($"--skip takes a number of frames, not \"{args[^1]}\"");
                Environment.ExitCode = 2;
                return true;
            }

            args = args[..^2];
        }

        if (args.Length is not (3 or 4 or 5) || args[0] is not ("--combat-room-hashes" or "--combat-room-allocs" or "--combat-room-allocsites" or "--combat-room-growth" or "--combat-room-load" or "--combat-room-time")
            || (args.Length == 5 && args[4] is not ("family" or "family-log")))
        {
            return false;
        }

        var monsters = int.Parse(args[1], CultureInfo.InvariantCulture);
        var frames = int.Parse(args[2], CultureInfo.InvariantCulture);
        var budget = args.Length >= 4 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 0;
        var family = args.Length == 5;
        var room = CombatRoomBenchmarks.Open(monsters, budget > 0 ? budget : int.MaxValue, family, family && args[4] == "family-log");
        if (args[0] == "--combat-room-hashes")
        {
            for (var f = 0; f < frames; f++)
            {
                room.Frame();
                Console.WriteLine(RunStateWriter.Compute().ToString(CultureInfo.InvariantCulture));
            }
        }
        else if (args[0] == "--combat-room-allocsites")
        {
            for (var f = 0; f < skip; f++)
            {
                room.Frame();
            }

            foreach (var (site, count) in AllocationSites.Sample(room, frames).OrderByDescending(p => p.Value).Take(60))
            {
                Console.WriteLine($"{count,6} {site}");
            }
        }
        else if (args[0] == "--combat-room-growth")
        {
            for (var f = 0; f < skip; f++)
            {
                room.Frame();
            }

            // The layers' dictionary makes its view of the values on first use: made by this check's loop below, not by
            // the room, so it is made before the walk.
            _ = Game.Sim.Collider2DManager.collider2Ds.Values;
            var before = BusyCombatRoomHeap.Reachable();
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            int objects = 0, lists = 0, layer = 0;
            for (var f = 0; f < frames; f++)
            {
                room.Frame();
                objects = Math.Max(objects, GameData.logicObjects.Count);
                lists = Math.Max(lists, GameData.actionMainManager.actionManagers.Count);
                foreach (var list in Game.Sim.Collider2DManager.collider2Ds.Values)
                {
                    layer = Math.Max(layer, list.Count);
                }
            }


            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            Console.WriteLine($"most at once: {objects} objects, {lists} timer lists, {layer} colliders in a layer; "
                + $"{BusyCombatRoomHeap.Held((o, _) => o is BuffDataVo).Count} buffs held now; "
                + $"{Game.Skills.SkillBase.KeptOf<Game.Monsters.Skill_Hammor_Bump>() + GameData.logicObjects.Count(o => o is Game.Monsters.Skill_Hammor_Bump)} hammer charges and "
                + $"{Game.SkillObjects.Cast_Base.KeptOf<Game.SkillObjects.Cast_HammorBall>() + GameData.logicObjects.Count(o => o is Game.SkillObjects.Cast_HammorBall)} hammer balls, "
                + $"{Game.Skills.SkillBase.KeptOf<Game.Monsters.Skill_Bump>() + GameData.logicObjects.Count(o => o is Game.Monsters.Skill_Bump)} straight charges made in the run");
            var made = BusyCombatRoomHeap.MadeSince(before);
            Console.WriteLine($"{bytes} B allocated over {frames} frames; {made.Sum(m => m.Bytes)} B of it still held, by where it is held:");
            foreach (var group in made.GroupBy(m => (m.Type, m.Where)).OrderByDescending(g => g.Sum(m => m.Bytes)))
            {
                Console.WriteLine($"{group.Sum(m => m.Bytes),9} B {group.Count(),6} x {group.Key.Type} (longest {group.Max(m => m.Length)})  at {group.Key.Where}");
            }

            // The contact and ignore lists' buffers now, in use or kept, by element type and length.
            Console.WriteLine("contact and ignore lists' buffers held, by length:");
            foreach (var group in BusyCombatRoomHeap.Held((o, w) => o is Array && w.EndsWith("triggers.items", StringComparison.Ordinal) || w.EndsWith("ignoreList.items", StringComparison.Ordinal)
                || w.StartsWith("LookupList`1.Spares[]._array[]", StringComparison.Ordinal)).GroupBy(m => (m.Type, m.Length)).OrderBy(g => g.Key))
            {
                Console.WriteLine($"{group.Count(),6} x {group.Key.Type} of {group.Key.Length}");
            }
        }
        else if (args[0] == "--combat-room-time")
        {
            for (var f = 0; f < 1000; f++)
            {
                room.Frame();
            }

            // Processor time beside the clock: on a shared machine the clock also counts the time others had the core.
            long alive = 0;
            using var process = System.Diagnostics.Process.GetCurrentProcess();
            var cpu = process.TotalProcessorTime;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            for (var f = 0; f < frames; f++)
            {
                room.Frame();
                alive += BusyCombatRoom.ObjectsAlive;
            }

            clock.Stop();
            process.Refresh();
            var used = process.TotalProcessorTime - cpu;
            Console.WriteLine($"{monsters} monsters: {clock.Elapsed.TotalMicroseconds / frames:F1} us a frame ({used.TotalMicroseconds / frames:F1} us of processor time), {alive / (double)frames:F1} logic objects alive, over {frames} frames");
        }
        else if (args[0] == "--combat-room-load")
        {
            var casts = room.Casts;
            long alive = 0;
            for (var f = 0; f < frames; f++)
            {
                room.Frame();
                alive += BusyCombatRoom.ObjectsAlive;
            }

            Console.WriteLine($"{monsters} monsters: {(room.Casts - casts) / (double)frames:F2} casts and {alive / (double)frames:F1} logic objects alive a frame over {frames} frames");
        }
        else
        {
            using var sampler = new AllocationSampler();
            var before = GC.GetAllocatedBytesForCurrentThread();
            var half = before;
            var listed = Environment.GetEnvironmentVariable("COMBAT_ROOM_ALLOCS_BY_FRAME") == "1";
            for (var f = 0; f < frames; f++)
            {
                var at = listed ? GC.GetAllocatedBytesForCurrentThread() : 0;
                room.Frame();

                // Exact, where the samples are one in 100 KB: which frames of the second half made anything, and how much.
                if (listed && f >= frames / 2 && GC.GetAllocatedBytesForCurrentThread() - at is > 0 and var made)
                {
                    Console.WriteLine($"frame {f}: {made} B");
                }

                if (f == (frames / 2) - 1)
                {
                    half = GC.GetAllocatedBytesForCurrentThread();
                }
            }

            // The halves apart: bytes that only the first half has are lists and pools still growing to their size.
            var end = GC.GetAllocatedBytesForCurrentThread();
            Console.WriteLine($"{(end - before) / (double)frames:F1} B a frame over {frames} frames ({(half - before) / (frames / 2.0):F1} in the first half, "
                + $"{(end - half) / (frames - (frames / 2.0)):F1} in the second); sampled types (about 100 KB a sample):");
            foreach (var (type, count) in sampler.Counts.OrderByDescending(p => p.Value))
            {
                Console.WriteLine($"{count,6} {type}");
            }
        }

        GameStatics.ResetAll();
        return true;
    }

    /// <summary>The runtime's allocation ticks (one about every 100 KB allocated), counted by type name.</summary>
    private sealed class AllocationSampler : EventListener
    {
        public Dictionary<string, int> Counts { get; } = [];

        protected override void OnEventSourceCreated(EventSource eventSource)
        {
            if (eventSource.Name == "Microsoft-Windows-DotNETRuntime")
            {
                EnableEvents(eventSource, EventLevel.Verbose, (EventKeywords)0x1);
            }
        }

        protected override void OnEventWritten(EventWrittenEventArgs eventData)
        {
            if (eventData.EventName?.StartsWith("GCAllocationTick", StringComparison.Ordinal) != true || eventData.PayloadNames == null)
            {
                return;
            }

            var at = eventData.PayloadNames.IndexOf("TypeName");
            var name = at >= 0 ? eventData.Payload?[at]?.ToString() ?? "?" : "?";

            // A closure's class is named after its method only by the type that declares it.
            var id = eventData.PayloadNames.IndexOf("TypeID");
            if (name.StartsWith('<') && id >= 0 && eventData.Payload?[id] is IntPtr handle)
            {
                name = Type.GetTypeFromHandle(RuntimeTypeHandle.FromIntPtr(handle))?.FullName ?? name;
            }
            lock (Counts)
            {
                Counts[name] = Counts.GetValueOrDefault(name) + 1;
            }
        }
    }

    /// <summary>The allocation ticks of a run of frames with the stacks that made them, from an event pipe session of
    /// this very process written to a temporary file and read back (frames without a method name are the runtime's).</summary>
    private static class AllocationSites
    {
        private static readonly Regex Arguments = new(@"\(.*\)", RegexOptions.Compiled);

        public static Dictionary<string, int> Sample(BusyCombatRoom room, int frames)
        {
            var path = Path.Combine(Path.GetTempPath(), $"combat-room-{Environment.ProcessId}.nettrace");
            try
            {
                var client = new Microsoft.Diagnostics.NETCore.Client.DiagnosticsClient(Environment.ProcessId);
                var providers = new[] { new Microsoft.Diagnostics.NETCore.Client.EventPipeProvider("Microsoft-Windows-DotNETRuntime", EventLevel.Verbose, 0x1) };
                using (var session = client.StartEventPipeSession(providers, requestRundown: true))
                {
                    var copy = Task.Run(() =>
                    {
                        using var file = File.Create(path);
                        session.EventStream.CopyTo(file);
                    });
                    for (var f = 0; f < frames; f++)
                    {
                        room.Frame();
                    }

                    session.Stop();
                    copy.Wait();
                }

                var counts = new Dictionary<string, int>();
                using var log = new TraceLog(TraceLog.CreateFromEventPipeDataFile(path));
                foreach (var e in log.Events)
                {
                    if (e.EventName?.Contains("AllocationTick", StringComparison.Ordinal) != true)
                    {
                        continue;
                    }

                    var methods = new List<string>();
                    for (var frame = e.CallStack(); frame != null && methods.Count < 2; frame = frame.Caller)
                    {
                        var name = frame.CodeAddress.FullMethodName;
                        if (!string.IsNullOrEmpty(name) && !name.StartsWith("System.", StringComparison.Ordinal))
                        {
                            methods.Add(Arguments.Replace(name, ""));
                        }
                    }

                    var site = $"{e.PayloadByName("TypeName")}  <=  {string.Join("  <  ", methods)}";
                    counts[site] = counts.GetValueOrDefault(site) + 1;
                }

                return counts;
            }
            finally
            {
                File.Delete(path);
                File.Delete(path + ".etlx");
            }
        }
    }
}
