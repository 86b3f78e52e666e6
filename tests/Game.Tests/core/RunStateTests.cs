/*
 * Checks that static state ends with its HeadlessHost: the manager singleton, its observer flag
 * and the PaasUrl domain head are changed under one host and must be back at their defaults under
 * the next. The hosts run one after the other, because the first must be disposed before the
 * second starts.
 */
using Engine;
using Game.core;
using Game.lobby;

namespace Game.Tests.core;

public sealed class RunStateTests
{
    [Fact]
    public void APersistentManagerAndASettingDoNotLeakIntoTheNextHost()
    {
        using (var host = new HeadlessHost())
        {
            var first = new GameObject("servers").AddComponent<GameServerManager>();
            first.isObserverMode = true;
            PaasUrl.DomainHead = "http://127.0.0.1:1/rs/";
            host.Step();
            Assert.Same(first, GameServerManager.singleton);
        }

        using (var host = new HeadlessHost())
        {
            Assert.Null(GameServerManager.singleton);
            Assert.Equal(PaasUrl.kDefaultDomainHead, PaasUrl.DomainHead);
            // The new run's first instance is the kept one, not a duplicate of the last run's.
            var next = new GameObject("servers").AddComponent<GameServerManager>();
            host.Step();
            Assert.True(next != null);
            Assert.Same(next, GameServerManager.singleton);
            Assert.False(next.isObserverMode);
        }
    }
}
