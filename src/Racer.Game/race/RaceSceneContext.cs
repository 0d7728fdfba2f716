using Racer.Engine;

namespace Racer.Game.Race;

/// <summary>What a race scene has built, for the parts that add their own objects to it.</summary>
internal sealed record RaceSceneContext(
    World World,
    RaceMap Map,
    bool TwoWay,
    VX_GamePlayHandler Race,
    VX_UIGameplayPanel Hud,
    VX_UIGameOverPanel GameOver,
    VX_UIOptionsHandler PauseMenu);
