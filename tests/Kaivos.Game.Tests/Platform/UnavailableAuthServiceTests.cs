/*
 * Checks that the auth service used when none is available still reports a sign-out to its
 * listeners, through the dispatcher.
 */
using Kaivos.Engine.Platform;
using Kaivos.Game.Platform;

namespace Kaivos.Game.Tests.Platform;

public sealed class UnavailableAuthServiceTests
{
    [Fact]
    public void Signing_out_tells_the_listeners_again_that_nobody_is_signed_in()
    {
        var dispatcher = new MainThreadDispatcher();
        var auth = new UnavailableAuthService(dispatcher, new EngineLog(new MemoryLogSink()));
        var heard = 0;
        auth.StateChanged += (_, _) => heard++;
        dispatcher.Pump();
        // Subscribing alone brings this first call, so the second one counted below comes from
        // SignOut.
        Assert.Equal(1, heard);

        auth.SignOut();
        Assert.Equal(1, heard); // answered on the main thread, a frame later, like every service
        dispatcher.Pump();
        Assert.Equal(2, heard);
        Assert.Null(auth.CurrentUser);
    }
}
