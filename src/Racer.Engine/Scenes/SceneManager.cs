/*
 * Looks up the current world's director at each call and keeps no state. LoadScene can return
 * before the switch, since the director defers it inside a frame or during another activation.
 */
namespace Racer.Engine.Scenes;

/// <summary>Scene loading in the current world.</summary>
public static class SceneManager
{
    private static SceneDirector Director => World.Current.Scenes;

    public static Scene ActiveScene => Director.ActiveScene;
    public static void LoadScene(int buildIndex) => Director.LoadScene(buildIndex);
    public static void LoadScene(string name) => Director.LoadScene(name);
    public static SceneLoadOperation LoadSceneAsync(int buildIndex) => Director.LoadSceneAsync(buildIndex);
    public static SceneLoadOperation LoadSceneAsync(string name) => Director.LoadSceneAsync(name);
}
