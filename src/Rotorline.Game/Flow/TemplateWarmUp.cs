using System.Collections;
using System.Xml;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// Builds the pooled templates that are data files (the landscape blocks, the checkpoint gate, the weather edges)
/// ahead, from the splash screen's first frame, while it waits before the boot starts the services: the world
/// generator measures every block when it starts, and finds them built. As many a frame as fit in the frame's
/// share of work (one a frame in a headless host); whatever is not built yet when the generator starts, it
/// builds itself. The pool manifest is read quietly here: a damaged one is the pool's to report.
/// </summary>
public sealed class TemplateWarmUp : Component
{
    /// <summary>Templates built so far.</summary>
    public int Built { get; private set; }

    /// <summary>True once every data template of the manifest has been built (or has failed, and said why).</summary>
    public bool IsDone { get; private set; }

    protected override void Start() => StartRoutine(Warm());

    private IEnumerator Warm()
    {
        var host = GameHost.Current;
        var paths = DataTemplatePaths(host.Resources);
        var budget = new FrameBudget(host.WorkMillisecondsPerFrame);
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

    /// <summary>The manifest's templates that are read from data files, in its order; none when it cannot be read.</summary>
    public static List<string> DataTemplatePaths(ResourceStore resources)
    {
        var paths = new List<string>();
        var text = resources.LoadTextQuietly(ObjectPool.ManifestName);
        if (text == null) return paths;
        XmlElement? root;
        try
        {
            root = SafeXml.Parse(text).DocumentElement;
        }
        catch (XmlException)
        {
            return paths;
        }
        if (root == null) return paths;
        string[] extension = [TemplateReader.Extension];
        foreach (XmlNode node in root.ChildNodes)
        {
            if (node is not XmlElement item || item.Name != "Item") continue;
            string path = item.GetAttribute("path");
            if (path.Length > 0 && !paths.Contains(path) && resources.FindFile(path, extension) != null) paths.Add(path);
        }
        return paths;
    }
}
