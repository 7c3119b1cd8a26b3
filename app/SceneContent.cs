using Mergefall.Engine.Scene;

namespace Mergefall.App;

/// <summary>
/// Puts a scene on the stage. Returns what the headless run's summary line says of the scene once its frames have
/// run, such as "gesture MoveInfinitive, tutorial playing".
/// </summary>
internal delegate Func<string> SceneContent(Stage stage);
