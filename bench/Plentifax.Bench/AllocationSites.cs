using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using Microsoft.Diagnostics.Tracing;
using Microsoft.Diagnostics.Tracing.Etlx;
using Microsoft.Diagnostics.Tracing.Parsers.Clr;

namespace Plentifax.Bench;

/// <summary>
/// Finds where the measured frames allocate. The production bench runs itself again with the
/// runtime's event pipe switched on from the start, asking for an event with its call stack for
/// every object allocated (which makes the runtime take its slow, reporting allocation path each
/// time), and then sums the objects allocated inside measured frames by type and by the nearest
/// frames of their stacks.
/// </summary>
public static class AllocationSites
{
    /// <summary>Keywords of the runtime's provider: GC, types, every allocation, JIT and loader (for method and module names).</summary>
    const string Config = "Microsoft-Windows-DotNETRuntime:0x2280019:5";

    /// <summary>Runs this bench again under the trace with <paramref name="args"/> and prints the sites it found.</summary>
    public static int Trace(string[] args, string file, int depth, int top, string inside, bool inlined)
    {
        var self = Environment.ProcessPath!;
        var start = new System.Diagnostics.ProcessStartInfo(self) { UseShellExecute = false };
        // Run as `dotnet Plentifax.Bench.dll` or as the apphost alike.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(AllocationSites).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DOTNET_EnableEventPipe"] = "1";
        start.Environment["DOTNET_EventPipeOutputPath"] = file;
        start.Environment["DOTNET_EventPipeConfig"] = Config;
        start.Environment["DOTNET_EventPipeCircularMB"] = "2048";
        // Nothing inlined and no call made as a jump, so every method that allocates shows in its
        // stack; or, inlined, the code as it really runs, where some allocations are optimised away.
        if (!inlined)
        {
            start.Environment["DOTNET_JitNoInline"] = "1";
            start.Environment["DOTNET_FastTailCalls"] = "0";
        }
        using var child = System.Diagnostics.Process.Start(start)!;
        child.WaitForExit();
        if (child.ExitCode != 0) return child.ExitCode;
        Report(file, Console.Out, depth, top, inside);
        return 0;
    }

    /// <summary>Prints the objects allocated below <paramref name="inside"/> in the trace <paramref name="file"/>, the largest sites first.</summary>
    public static void Report(string file, TextWriter w, int depth, int top, string inside)
    {
        var etlx = TraceLog.CreateFromEventPipeDataFile(file);
        try { Summarize(etlx, w, depth, top, inside); }
        finally { File.Delete(etlx); }
    }

    static void Summarize(string etlx, TextWriter w, int depth, int top, string inside)
    {
        using var log = new TraceLog(etlx);
        var names = new TypeNames();
        var sites = new Dictionary<string, (long bytes, long count)>();
        var types = new Dictionary<string, (long bytes, long count)>();
        long totalBytes = 0, totalCount = 0;
        var frames = new List<string>();
        foreach (var e in log.Events)
        {
            switch (e)
            {
                case ModuleLoadUnloadTraceData m: names.Module((ulong)m.ModuleID, m.ModuleILPath); continue;
                case GCBulkTypeTraceData bulk: names.Add(bulk); continue;
                case GCSampledObjectAllocationTraceData a:
                    frames.Clear();
                    bool wanted = false;
                    for (var s = e.CallStack(); s != null; s = s.Caller)
                    {
                        var method = s.CodeAddress.FullMethodName;
                        if (method.Contains(inside, StringComparison.Ordinal)) { wanted = true; break; }
                        if (method.Length > 0 && frames.Count < depth) frames.Add(Shorten(method));
                    }
                    if (!wanted) continue;
                    string type = names.Name(a.TypeID);
                    string key = type + "\n        " + string.Join("\n        ", frames);
                    Add(sites, key, a.TotalSizeForTypeSample, a.ObjectCountForTypeSample);
                    Add(types, type, a.TotalSizeForTypeSample, a.ObjectCountForTypeSample);
                    totalBytes += a.TotalSizeForTypeSample;
                    totalCount += a.ObjectCountForTypeSample;
                    continue;
            }
        }
        w.WriteLine($"allocated inside the measured frames: {totalBytes} B in {totalCount} objects");
        w.WriteLine("by type:");
        foreach (var (type, (bytes, count)) in types.OrderByDescending(x => x.Value.bytes).Take(top))
            w.WriteLine($"  {bytes,10} B {count,7}x  {type}");
        w.WriteLine("by site (the innermost named frames first):");
        foreach (var (key, (bytes, count)) in sites.OrderByDescending(x => x.Value.bytes).Take(top))
            w.WriteLine($"  {bytes,10} B {count,7}x  {key}");
    }

    static void Add(Dictionary<string, (long bytes, long count)> d, string key, long bytes, long count)
    {
        var v = d.GetValueOrDefault(key);
        d[key] = (v.bytes + bytes, v.count + count);
    }

    /// <summary>Drops argument lists, which say little and make stacks hard to read.</summary>
    static string Shorten(string method)
    {
        int paren = method.IndexOf('(');
        return paren > 0 ? method[..paren] : method;
    }

    /// <summary>Type names from the trace's type records and the metadata of the modules they live in.</summary>
    sealed class TypeNames
    {
        readonly Dictionary<ulong, (ulong module, int token, int element, ulong[] parameters, string name)> types = new();
        readonly Dictionary<ulong, string> modulePaths = new();
        readonly Dictionary<ulong, MetadataReader?> readers = new();
        readonly Dictionary<ulong, string> cache = new();

        public void Module(ulong id, string path) { if (!string.IsNullOrEmpty(path)) modulePaths[id] = path; }

        public void Add(GCBulkTypeTraceData bulk)
        {
            for (int i = 0; i < bulk.Count; i++)
            {
                var v = bulk.Values(i);
                var parameters = new ulong[v.TypeParameterCount];
                for (int p = 0; p < parameters.Length; p++) parameters[p] = v.TypeParameterID(p);
                types[v.TypeID] = (v.ModuleID, (int)v.TypeNameID, v.CorElementType, parameters, v.TypeName);
            }
        }

        public string Name(ulong id)
        {
            if (cache.TryGetValue(id, out var known)) return known;
            if (!types.TryGetValue(id, out var t)) return $"type {id:x}";
            string name;
            // 29 is a one-dimensional array, 20 a general array.
            if ((t.element == 29 || t.element == 20) && t.parameters.Length == 1) name = Name(t.parameters[0]) + "[]";
            else
            {
                name = !string.IsNullOrEmpty(t.name) ? t.name : Metadata(t.module, t.token) ?? $"type {id:x}";
                if (t.parameters.Length > 0) name += "<" + string.Join(", ", t.parameters.Select(Name)) + ">";
            }
            return cache[id] = name;
        }

        string? Metadata(ulong module, int token)
        {
            if (!readers.TryGetValue(module, out var reader))
            {
                reader = null;
                if (modulePaths.TryGetValue(module, out var path) && File.Exists(path))
                {
                    var pe = new PEReader(File.OpenRead(path));
                    if (pe.HasMetadata) reader = pe.GetMetadataReader();
                }
                readers[module] = reader;
            }
            if (reader == null || (token >> 24) != 0x02) return null;
            var handle = MetadataTokens.TypeDefinitionHandle(token & 0xFFFFFF);
            var def = reader.GetTypeDefinition(handle);
            string name = reader.GetString(def.Name);
            int tick = name.IndexOf('`');
            if (tick > 0) name = name[..tick];
            if (def.GetDeclaringType() is { IsNil: false } outer)
                return Metadata(module, MetadataTokens.GetToken(outer)) + "+" + name;
            var ns = reader.GetString(def.Namespace);
            return ns.Length > 0 ? ns + "." + name : name;
        }
    }
}
