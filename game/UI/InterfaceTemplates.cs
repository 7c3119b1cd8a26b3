using Mergefall.Engine.Content;

namespace Mergefall.Game.UI;

/// <summary>
/// The interface templates that are built in code rather than authored as files, so the configuration can name
/// them like any other template: the shop entry.
/// </summary>
public static class InterfaceTemplates
{
    public static void AddTo(TemplateLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        library.Add(ShopEntryTemplate.Name, ShopEntryTemplate.Build().Object);
    }
}
