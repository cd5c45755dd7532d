namespace Kartling.Engine;

/// <summary>Scenes by name: a scene is a builder that makes its objects. Loading happens at the end of the frame.</summary>
public static class SceneManager
{
    public static void Register(string name, Action build) => GameRuntime.Current.sceneBuilders[name] = build;
    public static void LoadScene(string name) => GameRuntime.Current.pendingScene = name;
    public static string activeSceneName => GameRuntime.Current.activeScene;
    public static bool HasScene(string name) => GameRuntime.Current.sceneBuilders.ContainsKey(name);
}
