/*
 * Tests the engine's logging in two halves: EngineLog, which hands each message to registered
 * receivers, and LogFile, which writes lines to engine.log and rotates it by size. EngineLog is
 * static, so its test filters messages by a unique marker and restores what it changed in a
 * finally block. The LogFile tests each get their own temporary folder, made with the test
 * instance and deleted in Dispose. They read the files only after the writer is disposed.
 */
using System.Collections.Concurrent;
using Engine;

namespace Engine.Tests.Logging;

public sealed class EngineLogTests
{
    [Fact]
    public void A_throwing_receiver_neither_stops_the_others_nor_throws_into_the_caller()
    {
        // Receivers see messages from the whole process, so the random marker keeps lines logged
        // by other tests out of the counts.
        var marker = "receiver-isolation-" + Guid.NewGuid().ToString("N");
        var before = new ConcurrentQueue<string>();
        var after = new ConcurrentQueue<string>();
        LogReceiver first = (m, _, _) => { if (m.Contains(marker, StringComparison.Ordinal)) before.Enqueue(m); };
        LogReceiver failing = (m, _, _) => { if (m.Contains(marker, StringComparison.Ordinal)) throw new IOException("disk full"); };
        LogReceiver last = (m, _, _) => { if (m.Contains(marker, StringComparison.Ordinal)) after.Enqueue(m); };
        EngineLog.AddReceiver(first);
        // The failing receiver sits between the other two, so the last one gets its messages only
        // if the exception is contained per receiver.
        EngineLog.AddReceiver(failing);
        EngineLog.AddReceiver(last);
        var echo = EngineLog.EchoToConsole;
        EngineLog.EchoToConsole = false;
        try
        {
            EngineLog.Error(marker + " one");
            EngineLog.Exception(new InvalidOperationException(marker + " two"));
            EngineLog.Info(marker + " three");
        }
        finally
        {
            EngineLog.EchoToConsole = echo;
            // Removal needs the same delegate instances that were added, which is why the lambdas
            // are held in locals.
            EngineLog.RemoveReceiver(first);
            EngineLog.RemoveReceiver(failing);
            EngineLog.RemoveReceiver(last);
        }

        // One Error, one Exception and one Info were logged, so a receiver that missed none holds
        // three messages.
        Assert.Equal(3, before.Count);
        Assert.Equal(3, after.Count);
    }

    [Fact]
    public void A_script_error_is_logged_as_its_lua_message_and_traceback()
    {
        var error = new global::Engine.Lua.LuaScriptException("main.lua:3: boom", "stack traceback:\n\tmain.lua:3: in main chunk");
        // A script error is described by message and Lua traceback alone, without the .NET type
        // name that the ordinary exception below keeps.
        Assert.Equal("main.lua:3: boom\nstack traceback:\n\tmain.lua:3: in main chunk", EngineLog.Describe(error));
        Assert.Equal("System.InvalidOperationException: no", EngineLog.Describe(new InvalidOperationException("no")));
    }
}

public sealed class LogFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("log-file-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Lines_go_to_the_file_with_time_level_and_the_stack_of_an_exception()
    {
        using (var file = new LogFile(_dir))
        {
            file.Write("[LuaManager] ActiveLua", "", LogKind.Info);
            file.Write("详细报错： line 3", "", LogKind.Info);
            file.Write("System.Exception: x", "   at A.B()\n   at C.D()", LogKind.Exception);
        }
        var lines = File.ReadAllLines(Path.Combine(_dir, "engine.log"));
        // Three writes give five lines, because the exception's two stack frames each take a line
        // of their own.
        Assert.Equal(5, lines.Length);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} info \[LuaManager\] ActiveLua$", lines[0]);
        Assert.EndsWith(" info 详细报错： line 3", lines[1]);
        Assert.EndsWith(" exception System.Exception: x", lines[2]);
        // Each frame gains four spaces in front of its own three, which makes the seven expected
        // here.
        Assert.Equal(["       at A.B()", "       at C.D()"], lines[3..]);
    }

    [Fact]
    public void The_files_stay_within_their_bound_and_each_run_starts_a_new_one()
    {
        var line = new string('x', 300);
        for (var run = 0; run < 3; run++)
        {
            using var file = new LogFile(_dir, maxBytes: 4096, keep: 2);
            file.Write("run " + run, "", LogKind.Info);
            // A hundred lines of over 300 bytes are more than 30,000 bytes against a limit of
            // 4096, so each run rotates several times and would leave more than two old files if
            // none were dropped.
            for (var i = 0; i < 100; i++) file.Write(line, "", LogKind.Warning);
        }

        var files = Directory.GetFiles(_dir).Select(Path.GetFileName).Order().ToList();
        Assert.Equal(["engine.1.log", "engine.2.log", "engine.log"], files);
        Assert.All(Directory.GetFiles(_dir), f => Assert.InRange(new FileInfo(f).Length, 1, 4096));
        // The current file holds the newest lines; nothing is torn.
        Assert.All(File.ReadAllLines(Path.Combine(_dir, "engine.log")), l => Assert.EndsWith(line, l));
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_given_up_without_throwing()
    {
        var file = new LogFile(_dir, maxBytes: 1024);
        file.Write("first", "", LogKind.Info);
        // The folder turns into a file: the next rotation cannot happen.
        Directory.Delete(_dir, true);
        File.WriteAllText(_dir, "not a folder");
        try
        {
            // Fifty lines of 200 characters pass the 1024-byte limit after a few writes, so a
            // rotation is forced while the folder's path names a plain file.
            for (var i = 0; i < 50; i++) file.Write(new string('y', 200), "", LogKind.Info);
        }
        finally
        {
            file.Dispose();
            File.Delete(_dir);
            // Dispose deletes the folder recursively and would throw if the path were missing, so
            // it is put back.
            Directory.CreateDirectory(_dir);
        }
    }
}
