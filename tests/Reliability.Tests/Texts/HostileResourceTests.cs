/*
 * Feeds generated localization files, one per case, to a real text source and judges each outcome
 * against what the case demands. The main test asks the seeded generator for a case, writes its
 * file, times a forced load on a worker and hands the result to Check. Check settles what was
 * demanded, asking the oracle where the case leaves it open, and passes a loaded table on to
 * Compare. Both return null for a pass or a sentence naming the first problem, so the loop can go
 * on and report several failures together. The second test loads one deeply nested file directly.
 */
using System.Diagnostics;
using BoatGame.Localization;
using GameEngine;
using Xunit.Abstractions;

namespace Reliability.Tests.Texts;

public sealed class HostileResourceTests(ITestOutputHelper output)
{
    /// <summary>
    /// Must stay well above 47: only the cases after the forced ones are drawn at random, and the
    /// closing assertions need both outcomes from many of those kinds.
    /// </summary>
    private const int Cases = 10_000;
    /// <summary>
    /// The cases share one random sequence, so case 500 depends on the draws of the 500 before it.
    /// To reproduce one, run from case 0 with the same seed.
    /// </summary>
    private const int Seed = 20260214;
    /// <summary>
    /// Per load. It catches a load that grows out of bounds (deep nesting once took minutes), not a speed figure: the
    /// slowest kind (50 MB read and refused) takes about 0.3 s on a quiet machine, several times that on a loaded one,
    /// and README keeps the measured figures.
    /// </summary>
    private static readonly TimeSpan Budget = TimeSpan.FromSeconds(5);
    /// <summary>
    /// Longer than Budget on purpose: a load of 5 to 10 s comes back and gets its second try, while
    /// one beyond 10 s fails the test at once.
    /// </summary>
    private static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(10);
    /// <summary>
    /// Compare counts log lines equal to this text, so it has to match the logged line character
    /// for character.
    /// </summary>
    private const string DuplicateLine = "В словаре локализации есть дубликаты! Они будут пропущены.";

    [Fact]
    public async Task TenThousandHostileResources_LoadByTheRulesOrFailWithTheDocumentedError_InTime_ReadingNothingOutside()
    {
        var root = Directory.CreateTempSubdirectory("boatgame-hostile-").FullName;
        // The outside folder lies beside resources under the same content root, so a name such as
        // "../outside/evil" would reach a real, valid table if the loader followed it.
        var content = Path.Combine(root, "content");
        var resources = Path.Combine(content, "resources");
        Directory.CreateDirectory(resources);
        var failures = new List<string>();
        var tally = new SortedDictionary<string, (int Loaded, int Failed)>(StringComparer.Ordinal);
        var loadedDtds = new SortedSet<string>(StringComparer.Ordinal);
        TimeSpan slowest = TimeSpan.Zero;
        string slowestCase = "";
        using (var outside = new Outside(Path.Combine(content, "outside")))
        using (var host = new HeadlessHost(contentRoot: content, language: SystemLanguage.English))
        {
            var log = host.Runtime.Log;
            var gen = new HostileResources(Seed, outside);
            for (int i = 0; i < Cases; i++)
            {
                // Indexes 0-1 are 50 MB, 2-13 deep, 14-25 huge, 26 many and 27-46 unsafe names;
                // from 47 on the generator picks. It never picks "50MB" or "many" itself, so
                // without this the tally would have no "many" entry to look up at the end.
                var c = gen.Make(i, i switch
                {
                    < 2 => "50MB",
                    < 14 => "deep",
                    < 26 => "huge",
                    26 => "many",
                    < 47 => "unsafe-name",
                    _ => null,
                });
                string? path = c.File is null ? null : Path.Combine(resources, c.File);
                if (path is not null) File.WriteAllBytes(path, c.Bytes!);
                // A fresh source each time: a failed load must leave a never-loaded source unloaded.
                DTextSource NewSource()
                {
                    var s = host.Runtime.CreateObject("HostileTexts").AddComponent<DTextSource>();
                    s.resource = c.Resource;
                    // With this set the expected language is "EN", which holds only while the host
                    // is created with English as its language.
                    s.runtimeLanguageDefinition = c.RuntimeLanguage;
                    s.language = c.Language;
                    return s;
                }
                var source = NewSource();
                log.ClearCaptured();
                var (error, took) = await TimedLoad(source, c, path);
                if (took > Budget)
                {
                    // A stall of a busy machine passes on a second try; a load that is slow by itself does not.
                    var again = NewSource();
                    var (_, second) = await TimedLoad(again, c, path);
                    host.Runtime.Destroy(again.GameObject);
                    // The quicker try counts: 6 s and then 0.4 s passes, 7 s and then 6 s still
                    // fails. The error kept is that of the first try.
                    if (second < took) took = second;
                    // The checks read the log of one load: load the first source again, untimed.
                    log.ClearCaptured();
                    try { source.Init(forced: true); }
                    catch (Exception) { /* the first outcome is the one checked */ }
                }
                if (took > slowest) { slowest = took; slowestCase = c.ToString(); }

                var problem = Check(c, path, source, log, error, took);
                host.Runtime.Destroy(source.GameObject);
                host.Frame();
                // Groups by the part before the first hyphen: "deep-1000-open" counts as "deep",
                // "no-entries" as "no". The kind lists at the end use these short names.
                var kind = c.Kind.Split('-')[0];
                tally.TryGetValue(kind, out var t);
                tally[kind] = error is null ? (t.Loaded + 1, t.Failed) : (t.Loaded, t.Failed + 1);
                if (error is null && kind == "dtd") loadedDtds.Add(c.Kind);
                if (problem is not null)
                {
                    // The file stays for a look; the first few failures are enough to report.
                    if (failures.Count < 20) failures.Add($"{c}: {problem}" + (path is null ? "" : $" [{path}]"));
                    else if (path is not null) File.Delete(path);
                }
                else if (path is not null) File.Delete(path);
            }

            Assert.True(failures.Count == 0, string.Join("\n", failures));
            // Has to come before the test's own read below, which raises the count.
            Assert.Equal(0, outside.PipeOpens);
            // The pipe watcher does see a reader: open it once ourselves.
            using (var r = new FileStream(outside.PipePath, FileMode.Open, FileAccess.Read))
                Assert.Contains(HostileResources.Token, new StreamReader(r).ReadToEnd(), StringComparison.Ordinal);
            // The watcher counts an open before it writes, so once the token has been read the
            // count is already up.
            Assert.True(outside.PipeOpens > 0, "the pipe watcher missed a reader");
        }
        // An assertion that fails above skips this, which leaves the files of the reported cases
        // on disk.
        Directory.Delete(root, true);

        foreach (var (kind, (loaded, failed)) in tally) output.WriteLine($"{kind,-18} loaded {loaded,5}  failed {failed,5}");
        output.WriteLine($"slowest load: {slowest.TotalMilliseconds:0} ms ({slowestCase})");
        output.WriteLine($"kinds of the dtd group that loaded: {string.Join(", ", loadedDtds)}");
        // The generator reaches both outcomes where both exist, so neither side of a kind goes untested.
        Assert.Equal(Cases, tally.Values.Sum(v => v.Loaded + v.Failed));
        foreach (var kind in new[] { "table", "deep", "huge", "many" }) Assert.True(tally[kind].Loaded > 0, kind);
        foreach (var kind in new[] { "truncated", "mutated", "bytes", "markup", "no", "undeclared", "dtd", "deep", "huge", "unsafe" })
            Assert.True(tally[kind].Failed > 0, kind);
        Assert.True(tally["truncated"].Loaded > 0 && tally["mutated"].Loaded > 0, "truncated and mutated tables that still load");
    }

    [Fact]
    public void AResourceNestedAHundredThousandDeepUnderItsEntries_LoadsItsEntriesInTime()
    {
        var root = Directory.CreateTempSubdirectory("boatgame-deep-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "resources"));
            const int depth = 100_000;
            // The nested elements sit inside the second entry and are not entries themselves,
            // hence the two keys expected below.
            var xml = "<texts><title EN=\"Boats\"/><deep EN=\"down\">" + string.Concat(Enumerable.Repeat("<n>", depth))
                + string.Concat(Enumerable.Repeat("</n>", depth)) + "</deep></texts>";
            File.WriteAllText(Path.Combine(root, "resources", "deep.xml"), xml);
            using var host = new HeadlessHost(contentRoot: root);
            var source = host.Runtime.CreateObject("Texts").AddComponent<DTextSource>();
            source.resource = "deep";

            var watch = Stopwatch.StartNew();
            source.Init();

            Assert.InRange(watch.Elapsed, TimeSpan.Zero, Budget);
            Assert.Equal(2, source.KeysTotal);
            Assert.Equal("down", source.GetLocalText("deep"));
        }
        finally { Directory.Delete(root, true); }
    }

    /// <summary>
    /// Gives the load's exception back as a value, so that Check can judge its type. The time
    /// includes the wait for a worker thread. A load past HangLimit is not stopped; only the
    /// waiting ends.
    /// </summary>
    private static async Task<(Exception? Error, TimeSpan Took)> TimedLoad(DTextSource source, HostileCase c, string? path)
    {
        var watch = Stopwatch.StartNew();
        // On a worker, so a load that never ends fails the test instead of hanging the run.
        var load = Task.Run(() => source.Init(forced: true));
        try { await load.WaitAsync(HangLimit); }
        catch (TimeoutException) { Assert.Fail($"{c}: still loading after {HangLimit.TotalSeconds} s [{path}]"); }
        catch (Exception e) { return (e, watch.Elapsed); }
        return (null, watch.Elapsed);
    }

    /// <returns>Null when the case went as the rules say; otherwise what went wrong.</returns>
    private static string? Check(HostileCase c, string? path, DTextSource source, Log log, Exception? error, TimeSpan took)
    {
        if (took > Budget) return $"took {took.TotalMilliseconds:0} ms";
        if (error is not null and not LocalizationResourceException) return $"threw {error.GetType().Name}: {error.Message}";
        // The full string is searched, not just the message, so text quoted by an inner exception
        // is found too.
        if (error?.ToString().Contains(HostileResources.Token, StringComparison.Ordinal) == true) return "the error quotes a file outside";

        var demand = c.Demand;
        var table = c.Table;
        if (demand == Demand.Oracle)
        {
            // Only cases that write a file ask for the oracle, so the path is not null here. The
            // verdict replaces both the demand and the expected table.
            var (loads, t) = Oracle.Judge(File.ReadAllBytes(path!), HostileResources.Asked(c));
            demand = loads ? Demand.Load : Demand.Fail;
            table = t;
        }
        if (error is not null)
        {
            // A refusal is right for Fail and for Either.
            if (demand == Demand.Load) return $"refused: {error.Message}";
            // Nothing was loaded, so the next lookup loads again and fails the same way.
            if (c.Bytes is null || c.Bytes.Length < 2_000_000)
            {
                // An exception of another type is not caught here and ends the test.
                try { source.GetLocalText("title"); return "a lookup after the failed load went through"; }
                catch (LocalizationResourceException) { }
            }
            return null;
        }
        if (demand == Demand.Fail) return $"loaded {source.KeysTotal} entries";

        // Runs for every successful load, including those with no expected table, where it is the
        // last check made.
        for (int i = 0; i < source.KeysTotal; i++)
            if (source.GetLocalText(i).Contains(HostileResources.Token, StringComparison.Ordinal) || source.GetLocalText(i).Contains("root:x:0:0", StringComparison.Ordinal))
                return $"entry {i} holds text from outside the resources folder";
        return table is null ? null : Compare(table, source, log);
    }

    private static string? Compare(ExpectedTable want, DTextSource s, Log log)
    {
        // Languages and extra keys are compared in order, not as sets.
        if (!want.LanguageCodes.SequenceEqual(s.languageCodes)) return $"languages [{string.Join(",", s.languageCodes)}], want [{string.Join(",", want.LanguageCodes)}]";
        if (!want.ExtraKeys.SequenceEqual(s.extraKeys)) return $"extra keys [{string.Join(",", s.extraKeys)}], want [{string.Join(",", want.ExtraKeys)}]";
        if (s.language != want.Language) return $"language {s.language}, want {want.Language}";
        if (s.KeysTotal != want.Entries.Count) return $"{s.KeysTotal} entries, want {want.Entries.Count}";
        int duplicates = log.Lines.Count(l => l.Text == DuplicateLine);
        if (duplicates != want.Duplicates) return $"{duplicates} duplicate lines, want {want.Duplicates}";
        for (int i = 0; i < want.Entries.Count; i++)
        {
            var (key, text) = want.Entries[i];
            var atIndex = s.GetLocalText(i);
            if (atIndex != text) return $"entry {i} '{Short(atIndex)}', want '{Short(text)}'";
            if (want.KeysComparable)
            {
                // The first part is the key and the rest are its extra parts: ["title", "menu"] is
                // looked up as "title" with "menu".
                var byKey = s.GetLocalText(key[0], [.. key.Skip(1)]);
                if (byKey != text) return $"key [{string.Join("|", key.Select(Short))}] gives '{Short(byKey)}', want '{Short(text)}'";
            }
        }
        // Correct texts are not enough: a load that logged an error line still counts as a
        // problem.
        var errors = log.Lines.Where(l => l.Level == LogLevel.Error).ToList();
        return errors.Count == 0 ? null : $"error lines: {Short(errors[0].Text)}";
    }

    /// <summary>
    /// Keeps reports readable when a name or text is huge: 900,000 characters become the first 60
    /// and "…(900000)".
    /// </summary>
    private static string Short(string s) => s.Length <= 60 ? s : s[..60] + $"…({s.Length})";
}
