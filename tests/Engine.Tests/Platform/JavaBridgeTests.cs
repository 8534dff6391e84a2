/*
 * Checks the bridge that lets code call Java classes by name, with the classes themselves defined
 * in C#. A test registers a JavaClassDefinition in JavaClassRegistry.Current and then reaches it
 * through JavaClass or JavaObject, as a caller would. The engine fixture exists before the test
 * body runs, and a registration lasts no longer than the runtime it was made under.
 */
using Engine.Input;
using Engine.Platform;

namespace Engine.Tests.Platform;

public sealed class JavaBridgeTests : IDisposable
{
    private readonly EngineFixture _engine = new();
    private readonly List<(LogKind Kind, string Message)> _log = new();
    private readonly LogReceiver _receiver;

    public JavaBridgeTests()
    {
        // Kept in a field because removal has to pass the same delegate that was added.
        _receiver = (m, _, k) => _log.Add((k, m));
        EngineLog.AddReceiver(_receiver);
    }

    public void Dispose()
    {
        EngineLog.RemoveReceiver(_receiver);
        _engine.Dispose();
    }

    /// <summary>
    /// Defines echo twice, told apart by argument count, and a version field with a getter alone,
    /// which makes it final to callers.
    /// </summary>
    private static JavaClassDefinition Sample() => new JavaClassDefinition("test.Sample")
        .StaticMethod("answer", 0, _ => 42)
        .StaticMethod("echo", 1, a => a[0])
        .StaticMethod("echo", 2, a => $"{a[0]}+{a[1]}")
        .StaticMethod("fail", 0, _ => throw new InvalidOperationException("broken on the Java side"))
        .StaticField("version", () => "7");

    [Fact]
    public void Static_calls_are_matched_by_name_and_argument_count_and_results_are_typed()
    {
        JavaClassRegistry.Current.Register(Sample());
        var c = new JavaClass("test.Sample");

        Assert.Equal(42, c.CallStatic<int>("answer"));
        Assert.Equal(42L, c.CallStatic<long>("answer")); // numbers widen
        Assert.Equal("x", c.CallStatic<string>("echo", "x"));
        Assert.Equal("a+b", c.CallStatic<string>("echo", "a", "b"));
        // The brackets pass one argument whose value is null, so the one-argument echo is chosen
        // and returns it.
        Assert.Null(c.CallStatic<string>("echo", [null]));
        Assert.Equal("7", c.GetStatic<string>("version"));
    }

    [Fact]
    public void Every_failure_of_a_call_is_the_bridge_error()
    {
        JavaClassRegistry.Current.Register(Sample());
        var c = new JavaClass("test.Sample");

        Assert.Contains("ClassNotFoundException: test.Absent", Assert.Throws<JavaException>(() => new JavaClass("test.Absent")).Message);
        // Three arguments match neither the one-argument nor the two-argument echo.
        Assert.Contains("NoSuchMethodError", Assert.Throws<JavaException>(() => c.CallStatic("echo", "a", "b", "c")).Message);
        Assert.Contains("NoSuchFieldError", Assert.Throws<JavaException>(() => c.GetStatic<string>("nope")).Message);
        var thrown = Assert.Throws<JavaException>(() => c.CallStatic("fail"));
        Assert.Contains("broken on the Java side", thrown.Message);
        // The bridge error wraps what the method body threw, so the cause stays available.
        Assert.IsType<InvalidOperationException>(thrown.InnerException);
        Assert.Contains("where a Boolean was expected", Assert.Throws<JavaException>(() => c.CallStatic<bool>("answer")).Message);
        // The same null result is accepted where a string is asked for, but a long has no value to
        // stand for it.
        Assert.Contains("returned null", Assert.Throws<JavaException>(() => c.CallStatic<long>("echo", [null])).Message);
        Assert.Contains("final", Assert.Throws<JavaException>(() => c.SetStatic("version", "8")).Message);
    }

    [Fact]
    public void Classes_registered_by_a_test_end_with_its_engine()
    {
        JavaClassRegistry.Current.Register(Sample());
        _engine.Runtime.Dispose();
        // Uses the same directories as the first runtime, so a class that survived in either the
        // process or the data would be found.
        using var next = EngineRuntime.Create(new EngineOptions { PackageDirectory = _engine.PackageDir, PersistentDirectory = _engine.PersistentDir });

        Assert.Throws<JavaException>(() => new JavaClass("test.Sample"));
    }

    [Fact]
    public void Instance_calls_resolve_on_the_object_class()
    {
        // State holds the 10 given to the constructor, so adding 5 gives 15. Both casts unbox, so
        // each value must be exactly an int.
        JavaClassRegistry.Current.Register(new JavaClassDefinition("test.Counter")
            .Method("add", 1, (self, a) => (int)self.State! + (int)a[0]!));
        var counter = new JavaObject("test.Counter", 10);

        Assert.Equal(15, counter.Call<int>("add", 5));
        Assert.Throws<JavaException>(() => counter.Call("add"));
    }
}
