using Racer.Engine.Core;

namespace Racer.Game.Online;

/// <summary>Polls the relay client once per frame on the loop thread, before the late updates.</summary>
internal sealed class RelayPump : IEngineSystem
{
    public int Order => -100;

    public void Update(float dt, float unscaledDt) => LumenNetwork.Client?.Poll();
}
