namespace Mergefall.Engine.UI.Drawing;

/// <summary>The interface of one frame as a list of draw commands, reused from frame to frame.</summary>
public sealed class UiDrawList
{
    private UiDrawCommand[] _commands = new UiDrawCommand[256];

    public int Count { get; private set; }

    public ReadOnlySpan<UiDrawCommand> Commands => _commands.AsSpan(0, Count);

    public ref UiDrawCommand this[int index] => ref _commands[index];

    public void Clear()
    {
        // Drop the references so destroyed widgets are not kept alive by the list.
        Array.Clear(_commands, 0, Count);
        Count = 0;
    }

    public ref UiDrawCommand Add()
    {
        if (Count == _commands.Length)
        {
            Array.Resize(ref _commands, _commands.Length * 2);
        }

        return ref _commands[Count++];
    }
}
