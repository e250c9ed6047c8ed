using Xunit;

namespace Engine.Tests.Core;

/// <summary>Tick order: lower orders tick first in both passes; equal orders keep the order of activation.</summary>
public sealed class TickOrderTests
{
    private static readonly List<string> s_log = new();

    private abstract class Logger : Component
    {
        protected internal override void OnFrameTick() => s_log.Add(GetType().Name);
        protected internal override void OnLateFrameTick() => s_log.Add("late " + GetType().Name);
    }

    [TickOrder(-5)] private sealed class Early : Logger { }
    private sealed class Plain : Logger { }
    private sealed class PlainToo : Logger { }
    [TickOrder(7)] private sealed class Late : Logger { }

    [Fact]
    public void ComponentsTickByOrderThenByActivation()
    {
        lock (s_log)
        {
            s_log.Clear();
            using var host = new StepByStepHost();
            host.Run(s =>
            {
                // activated in the "wrong" order on purpose
                s.CreateObject("late").AddComponent<Late>();
                s.CreateObject("plain").AddComponent<Plain>();
                s.CreateObject("early").AddComponent<Early>();
                s.CreateObject("plain too").AddComponent<PlainToo>();
            });
            host.Frame();
            s_log.Clear();
            host.Frame();
            Assert.Equal(new[] { "Early", "Plain", "PlainToo", "Late", "late Early", "late Plain", "late PlainToo", "late Late" }, s_log);

            // a component activated later still takes its place by order
            s_log.Clear();
            host.Runtime.Scenes.Active!.CreateObject("early 2").AddComponent<Early>();
            host.Frame(); // first frame
            s_log.Clear();
            host.Frame();
            Assert.Equal(new[] { "Early", "Early", "Plain", "PlainToo", "Late" }, s_log.Take(5));
        }
    }
}
