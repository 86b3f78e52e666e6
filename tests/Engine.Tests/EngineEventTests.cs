/*
 * Runs one scenario against events of zero to four arguments, so that the separate event classes
 * cannot drift apart in how they raise. Wire hides the class behind the delegates of a Wiring, and
 * Listener writes each call it hears to a log shared by the listeners. The test registers
 * listeners, destroys one, changes the list from inside a raise and compares the log of two
 * raises.
 */
namespace Engine.Tests;

/// <summary>Every arity of event keeps the same raise rules: order, a fixed list per raise, destroyed targets skipped.</summary>
public sealed class EngineEventTests
{
    private sealed class Listener : Component
    {
        public List<string> log = null!;
        /// <summary>
        /// Runs during the next call heard and then is gone; the field is cleared before the call,
        /// so a second raise does not repeat the change.
        /// </summary>
        public Action? onRaise;

        /// <summary>
        /// Writes the object's name and then the arguments: "a 1 2" for two of them, just "a" for
        /// none.
        /// </summary>
        private void Heard(params int[] args)
        {
            log.Add(string.Join(" ", args.Select(a => a.ToString()).Prepend(gameObject.name)));
            var once = onRaise;
            onRaise = null;
            once?.Invoke();
        }

        public void On0() => Heard();
        public void On1(int a) => Heard(a);
        public void On2(int a, int b) => Heard(a, b);
        public void On3(int a, int b, int c) => Heard(a, b, c);
        public void On4(int a, int b, int c, int d) => Heard(a, b, c, d);
    }

    private sealed record Wiring(Action<Listener> add, Action<Listener> remove, Action raise, Func<int> count);

    // A named event is a subclass; the widest one stands for them here.
    private sealed class FourNamed : EngineEvent<int, int, int, int>;

    /// <summary>
    /// The lambdas of a case share its event e. Adding and removing each make a new delegate from
    /// the method, but delegates with the same target and method are equal, so the removal finds
    /// its listener. The arguments are 1, 2, 3 and so on, as the test expects.
    /// </summary>
    private static Wiring Wire(int arity)
    {
        switch (arity)
        {
            case 0: { var e = new EngineEvent(); return new(l => e.AddListener(l.On0), l => e.RemoveListener(l.On0), () => e.Invoke(), () => e.listenerCount); }
            case 1: { var e = new EngineEvent<int>(); return new(l => e.AddListener(l.On1), l => e.RemoveListener(l.On1), () => e.Invoke(1), () => e.listenerCount); }
            case 2: { var e = new EngineEvent<int, int>(); return new(l => e.AddListener(l.On2), l => e.RemoveListener(l.On2), () => e.Invoke(1, 2), () => e.listenerCount); }
            case 3: { var e = new EngineEvent<int, int, int>(); return new(l => e.AddListener(l.On3), l => e.RemoveListener(l.On3), () => e.Invoke(1, 2, 3), () => e.listenerCount); }
            default: { var e = new FourNamed(); return new(l => e.AddListener(l.On4), l => e.RemoveListener(l.On4), () => e.Invoke(1, 2, 3, 4), () => e.listenerCount); }
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void RaisesInOrderOnAFixedListAndSkipsDestroyedTargets(int arity)
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        Listener Make(string name)
        {
            var l = new GameObject(name).AddComponent<Listener>();
            l.log = log;
            return l;
        }
        // d is made here but joins during the first raise.
        var (a, b, c, d) = (Make("a"), Make("b"), Make("c"), Make("d"));
        var ev = Wire(arity);
        foreach (var l in new[] { a, b, c }) ev.add(l);
        // Destroyed after it was added, so the event still holds a target that is gone.
        EngineObject.DestroyImmediate(c.gameObject);
        // Changes made during a raise take effect from the next one.
        a.onRaise = () => { ev.remove(b); ev.add(d); };

        // The tail of each log line: " 1 2 3" for arity 3, empty for arity 0.
        var args = string.Concat(Enumerable.Range(1, arity).Select(i => " " + i));
        ev.raise();
        // b is still heard although a removed it moments before, and d is not heard yet.
        Assert.Equal(new[] { "a" + args, "b" + args }, log);
        log.Clear();
        ev.raise();
        Assert.Equal(new[] { "a" + args, "d" + args }, log);
        // The destroyed target stays registered, only silent.
        Assert.Equal(3, ev.count());
    }
}
