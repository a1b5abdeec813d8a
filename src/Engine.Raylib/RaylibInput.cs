using Stackyard.Engine.Core;

namespace Stackyard.Engine.Raylib;

/// <summary>Mouse, touches and keys from raylib into the runtime's input.</summary>
internal sealed class RaylibInput
{
    public void Feed(Runtime runtime) { }
}
