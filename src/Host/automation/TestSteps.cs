using Engine;
using Engine.UI;

namespace Verdo.Test;

/// <summary>One step of a recorded UI test. The base step does nothing.</summary>
public class TestStepBase
{
    /// <summary>The step kind's display name (the fixed text the log shows).</summary>
    public virtual string stepName => "基类";

    /// <summary>The step kind's name for an English console.</summary>
    public virtual string englishName => "Base step";

    /// <summary>Starts the step; the task completes when the step is done and carries its failure, if any.</summary>
    public virtual Task Execute() => Task.CompletedTask;

    /// <summary>The scene path of an object: "/Root/Child/…/Object".</summary>
    public static string GetPath(SceneObject current)
    {
        ArgumentNullException.ThrowIfNull(current);
        var parent = current.Transform.Parent;
        return parent is null ? "/" + current.Name : GetPath(parent.SceneObject) + "/" + current.Name;
    }

    /// <summary>A short description for reports: the display name and what the step acts on.</summary>
    public string Describe() => Describe(english: false);

    /// <summary>As <see cref="Describe()"/>, with the English name of the kind when <paramref name="english"/> is set.</summary>
    public string Describe(bool english) => Subject.Length == 0 ? Name(english) : Name(english) + " " + Subject;

    /// <summary>What the step acts on, as reports show it; empty for none.</summary>
    protected virtual string Subject => "";

    private string Name(bool english) => english ? englishName : stepName;
}

/// <summary>A step kind whose execution is given from outside, one handler per kind.</summary>
public class TestStepGeneric<T> : TestStepBase where T : TestStepGeneric<T>
{
    public delegate Task OnExecute(T step);

    /// <summary>How steps of kind <typeparamref name="T"/> run; set by <see cref="MyTestExecuter.Register"/>.</summary>
    public static OnExecute? onExecute;

    public override Task Execute()
    {
        var handler = onExecute;
        if (handler is null)
            return Task.FromException(new InvalidOperationException($"No handler is registered for steps of kind {typeof(T).Name}"));
        try
        {
            return handler((T)this) ?? Task.FromException(new InvalidOperationException($"The handler of {typeof(T).Name} returned no task"));
        }
        catch (Exception e)
        {
            return Task.FromException(e);
        }
    }
}

/// <summary>Clicks the button at a scene path.</summary>
public sealed class TestStepClickButton : TestStepGeneric<TestStepClickButton>
{
    public override string stepName => "点击按钮";

    public override string englishName => "Click button";

    /// <summary>The button the step was recorded from (not stored in the file form).</summary>
    public Button? button { get; set; }

    /// <summary>The scene path of the button's object.</summary>
    public string path = "";

    protected override string Subject => path;
}

/// <summary>Runs a piece of Lua in the game's script state.</summary>
public sealed class TestStepLuaCode : TestStepGeneric<TestStepLuaCode>
{
    public override string stepName => "Lua 代码";

    public override string englishName => "Lua code";

    public string code = "";

    protected override string Subject
    {
        get
        {
            var firstLine = code.Split('\n', 2)[0].Trim();
            return firstLine.Length > 60 ? firstLine[..60] + "…" : firstLine;
        }
    }
}

/// <summary>Asserts that the window the game's scripts opened last has a given name.</summary>
public sealed class TestStepUIAdd : TestStepGeneric<TestStepUIAdd>
{
    public override string stepName => "UI Add";

    public override string englishName => "UI Add";

    public string name = "";

    protected override string Subject => name;
}
