/*
 * Runs as a command-line tool that loads one XML document, has XMLEncrypter change it in memory,
 * and writes the result out. Main checks the arguments, resolves the key, then transforms, and
 * reaches Serialize and the file write only when the document really changed. The exit code is 2
 * for bad arguments, 1 for a failure caught while working, and 0 for success or a skipped
 * document.
 */
using System.Text;
using System.Xml;
using Rotorline.Engine;
using Rotorline.Game;

namespace Rotorline.Tools.XmlCipher;

/// <summary>
/// Enciphers or deciphers a catalogue document the way the game reads it: the root element's content is
/// replaced by Base64 cipher text (or back). The key comes from the same settings as the game's.
/// </summary>
public static class Program
{
    private const string Usage =
        "usage: XmlCipher encrypt|decrypt <input.xml> [-o <output.xml>] [--assets <folder>]\n" +
        "  Without -o the input file is replaced. The key is read from " + XmlCipherSettings.ConfigResourcePath + "\n" +
        "  in the assets folder (default: the one beside this tool), or from " + XmlCipherSettings.EnvironmentVariable + ".";

    public static int Main(string[] args)
    {
        if (args.Length < 2 || args[0] is not ("encrypt" or "decrypt"))
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        bool encipher = args[0] == "encrypt";
        string input = args[1];
        string output = input;
        string assets = DataPaths.DefaultAssetsFolder();
        // Each option consumes its value through ++i: with "encrypt a.xml -o b.xml", i goes from 2
        // to 3 and the loop ends. An option in last place has no value and is reported as unknown;
        // a repeated one takes its last value.
        for (int i = 2; i < args.Length; i++)
        {
            if (args[i] == "-o" && i + 1 < args.Length) output = args[++i];
            else if (args[i] == "--assets" && i + 1 < args.Length) assets = args[++i];
            else
            {
                Console.Error.WriteLine($"unknown argument '{args[i]}'\n{Usage}");
                return 2;
            }
        }
        try
        {
            string key = XmlCipherSettings.ResolveKey(assets, m => Console.Error.WriteLine("warning: " + m));
            // PreserveWhitespace stays false, so whitespace between elements is dropped on load
            // and doesn't add to the child count.
            var doc = new XmlDocument();
            doc.Load(input);
            var root = doc.DocumentElement ?? throw new InvalidDataException($"{input} has no root element.");
            Console.WriteLine($"{Path.GetFileNameWithoutExtension(input)}: root {root.Name}, {root.ChildNodes.Count} child node(s)");
            // A false result ends the run with code 0 before any write, so a file named with -o
            // isn't created.
            if (encipher && !XMLEncrypter.EncipherDocument(doc, key))
            {
                Console.WriteLine("Skipping encryption: the root has fewer than two children (it is enciphered already, or too small to be read in clear).");
                return 0;
            }
            if (!encipher && !XMLEncrypter.DecipherDocument(doc, key))
            {
                Console.WriteLine("Skipping decryption: the document is in clear.");
                return 0;
            }
            // Serialize finishes in memory first, so an error there leaves the output file
            // untouched.
            AtomicFile.WriteAllBytes(output, Serialize(doc, indent: !encipher));
            Console.WriteLine((encipher ? "Encrypted! " : "Decrypted! ") + Path.GetFullPath(output));
            return 0;
        }
        catch (Exception ex) when (ex is IOException or XmlException or InvalidDataException or FormatException
                                       or System.Security.Cryptography.CryptographicException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("error: " + ex.Message);
            return 1;
        }
    }

    private static byte[] Serialize(XmlDocument doc, bool indent)
    {
        using var stream = new MemoryStream();
        // Passing false leaves out the byte order mark.
        var settings = new XmlWriterSettings { Encoding = new UTF8Encoding(false), Indent = indent, IndentChars = "  " };
        // Disposing the writer completes the XML before the newline is added; the stream stays
        // open because CloseOutput is false by default.
        using (var writer = XmlWriter.Create(stream, settings)) doc.Save(writer);
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }
}
