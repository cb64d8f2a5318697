using System.Collections;
using System.Xml;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// Builds the pool's templates ahead, from the splash screen's second frame, while it waits before the boot starts
/// the services: first those read from data files (the landscape blocks, the checkpoint gate, the weather edges),
/// which the world generator measures when it starts, then those built by code (the menus, the HUD, the drones),
/// which the pool reads when it starts. As many a frame as fit in the host's share this frame (one a frame in a
/// headless host); whatever is not built yet when its user asks, the user builds itself. Building a template
/// makes nothing in the scene and reads no service. The pool manifest is read quietly here: a damaged one is the
/// pool's to report.
/// </summary>
public sealed class TemplateWarmUp : Component
{
    /// <summary>Templates built so far.</summary>
    public int Built { get; private set; }

    /// <summary>True once every template of the manifest has been built (or has failed, and said why).</summary>
    public bool IsDone { get; private set; }

    protected override void Start() => StartRoutine(Warm());

    private IEnumerator Warm()
    {
        // The splash screen's first picture first: the window shows nothing until that frame ends.
        yield return null;
        var host = GameHost.Current;
        var paths = TemplatePaths(host.Resources);
        var budget = new FrameBudget(() => host.WorkMillisecondsThisFrame);
        budget.Start();
        for (int i = 0; i < paths.Count; i++)
        {
            host.Resources.LoadTemplate(paths[i]);
            Built++;
            if (budget.IsSpent && i < paths.Count - 1)
            {
                yield return null;
                budget.Start();
            }
        }
        IsDone = true;
    }

    /// <summary>
    /// The manifest's templates, each once: those read from data files first, then those built by code, each in
    /// the manifest's order; paths with no template are left out; none when the manifest cannot be read.
    /// </summary>
    public static List<string> TemplatePaths(ResourceStore resources)
    {
        var fromFiles = new List<string>();
        var byCode = new List<string>();
        var text = resources.LoadTextQuietly(ObjectPool.ManifestName);
        if (text == null) return fromFiles;
        XmlElement? root;
        try
        {
            root = SafeXml.Parse(text).DocumentElement;
        }
        catch (XmlException)
        {
            return fromFiles;
        }
        if (root == null) return fromFiles;
        string[] extension = [TemplateReader.Extension];
        foreach (XmlNode node in root.ChildNodes)
        {
            if (node is not XmlElement item || item.Name != "Item") continue;
            string path = item.GetAttribute("path");
            if (path.Length == 0 || fromFiles.Contains(path) || byCode.Contains(path)) continue;
            if (resources.FindFile(path, extension) != null) fromFiles.Add(path);
            else if (resources.HasTemplate(path)) byCode.Add(path);
        }
        fromFiles.AddRange(byCode);
        return fromFiles;
    }
}
