namespace TestSupport;

/// <summary>Runs code where no game runtime is current, to see how the facades behave there.</summary>
public static class OffRuntime
{
    /// <summary>Runs <paramref name="use"/> on a thread that inherits nothing from the caller's flow; returns what it threw, if anything.</summary>
    public static Exception? Call(Action use)
    {
        Exception? caught = null;
        Thread t;
        using (ExecutionContext.SuppressFlow())
        {
            t = new Thread(() => { try { use(); } catch (Exception e) { caught = e; } });
            t.Start();
        }
        t.Join();
        return caught;
    }

    /// <summary>The start of the message that every facade throws without a runtime.</summary>
    public const string NoRuntimeMessage = "no game runtime is running here";

    /// <summary>Asserts that using <paramref name="facade"/> where no runtime is current fails the one clear way every facade does.</summary>
    public static void AssertFailsLikeEveryFacade(string facade, Action use)
    {
        var e = Xunit.Assert.IsType<InvalidOperationException>(Call(use));
        Xunit.Assert.True(e.Message.StartsWith(NoRuntimeMessage, StringComparison.Ordinal), $"{facade}: {e.Message}");
    }
}
