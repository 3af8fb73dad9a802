using System.Globalization;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Writes "v" and the app's version into the label on its object.</summary>
public sealed class LabelAppVersion : Component
{
    protected internal override void Start()
    {
        if (Node.GetComponent<Label>() is { } label)
            label.Text = string.Format(CultureInfo.InvariantCulture, "v {0}", Engine.App.Version);
    }
}
