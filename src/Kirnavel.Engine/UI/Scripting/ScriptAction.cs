using System.Collections;

namespace Kirnavel.Engine.UI.Scripting;

/// <summary>
/// A parsed step, run as a routine before frames: each <c>yield return null</c> lets one frame run with the
/// input the step has fed. A step that fails throws <see cref="ScriptException"/> (or any exception).
/// </summary>
public delegate IEnumerator ScriptAction(ScriptContext context);
