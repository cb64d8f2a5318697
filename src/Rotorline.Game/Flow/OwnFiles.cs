using System.Xml;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// How the readers of the game's own files (catalogues, the pool manifest, the landscape's end blocks) report
/// one they cannot use: the game stops with one sentence naming the file, rather than run as half a game.
/// </summary>
internal static class OwnFiles
{
    /// <summary>The end of the sentence about a document a reader threw on ("is not well-formed XML (line 2, position 5)").</summary>
    public static string Problem(Exception ex) => ex switch
    {
        XmlException x => SafeXml.Describe(x),
        InvalidDataException => $"cannot be deciphered, because {CipherSettingsFile()} holds no usable key",
        _ => "cannot be deciphered",
    };

    /// <summary>
    /// Why a reader could not use a document, for its one log line. A missing key is said once where the key is
    /// read (<see cref="XMLEncrypter.key"/>), so here it is only named.
    /// </summary>
    public static string Reason(Exception ex)
        => ex is InvalidDataException ? "it is enciphered and there is no usable cipher key" : ex.Message.ReplaceLineEndings(" ");

    /// <summary>Stops the game for a text resource that is missing or cannot be used.</summary>
    public static void Stop(string resourceName, string problem)
    {
        var host = GameHost.Current;
        host.StopForDamagedFile(host.Resources.FileOf(resourceName), problem);
    }

    private static string CipherSettingsFile()
        => Path.Combine(XmlCipherSettings.CurrentAssetsFolder(), XmlCipherSettings.ConfigResourcePath);
}
