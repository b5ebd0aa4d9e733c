namespace Shell.Tests;

/// <summary>Small scene files for the shell's tests.</summary>
internal static class SceneJson
{
    /// <summary>An inactive loading bar with id "bar": three segment images and the overall one.</summary>
    public const string Bar = """
        {"id": "bar", "name": "Bar", "active": false, "components": [
          {"type": "LoadingPanel", "fields": {"load": {"ref": "all", "component": "Image"}, "load1": {"ref": "s1", "component": "Image"},
            "load2": {"ref": "s2", "component": "Image"}, "load3": {"ref": "s3", "component": "Image"}}}], "children": [
          {"id": "all", "name": "All", "components": [{"type": "Image"}]},
          {"id": "s1", "name": "S1", "components": [{"type": "Image"}]},
          {"id": "s2", "name": "S2", "components": [{"type": "Image"}]},
          {"id": "s3", "name": "S3", "components": [{"type": "Image"}]}]}
        """;

    /// <summary>A scene with one named object, to see which scene is loaded.</summary>
    public static string Marker(string name) => $$"""{"objects": [{"name": "{{name}}"}]}""";

    /// <summary>A boot scene: the loader, its popup with both buttons, and the bar.</summary>
    public static string Boot(float delay = 2, string policyUrl = "policy/privacy.html", string next = "Next") => $$$$"""
        {"objects": [
          {"id": "loader", "name": "Loader", "components": [{"type": "Loader", "fields": {
            "policyPopup": {"ref": "popup"}, "policyBtn": {"ref": "policy", "component": "Button"},
            "acceptPolicyBtn": {"ref": "accept", "component": "Button"}, "policyUrl": "{{{{policyUrl}}}}",
            "delay": {{{{delay.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}}, "sceneToLoad": "{{{{next}}}}",
            "loadingPanel": {"ref": "bar", "component": "LoadingPanel"}}}]},
          {"id": "popup", "name": "Popup", "active": false, "children": [
            {"id": "policy", "name": "Policy", "components": [{"type": "Button"}]},
            {"id": "accept", "name": "Accept", "components": [{"type": "Button"}]}]},
          {{{{Bar}}}}]}
        """;

    /// <summary>A scene with a scene button with id "go" and the bar.</summary>
    public static string Switch(string scene, int sceneToLoad) => $$$$"""
        {"objects": [
          {"id": "go", "name": "Go", "components": [{"type": "Button"},
            {"type": "MoveToScene", "fields": {"scene": "{{{{scene}}}}", "sceneToLoad": {{{{sceneToLoad}}}}, "loadingPanel": {"ref": "bar", "component": "LoadingPanel"}}}]},
          {{{{Bar}}}}]}
        """;
}
