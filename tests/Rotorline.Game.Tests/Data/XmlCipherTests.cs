/*
 * Checks the XML cipher at three levels: where the key comes from, how text and whole documents
 * are enciphered, and the command-line tool that does both to files. The key tests compare the
 * file read directly with the key resolved through an environment variable, which belongs to the
 * whole process and has to be cleared again afterwards. The document tests depend on their order,
 * since each call changes the same XmlDocument in place. The tool tests call its Main in-process
 * and feed its output to the game's own drone loader.
 */
using System.Security.Cryptography;
using System.Xml;
using Xunit;

namespace Rotorline.Game.Tests.Data;

public sealed class XmlCipherTests
{
    /// <summary>
    /// Reads the file without consulting the environment variable, so it can serve as the expected
    /// value when ResolveKey has to choose between the two.
    /// </summary>
    private static string ConfigKey() => XmlCipherSettings.ReadConfigKey(Path.Combine(AppContext.BaseDirectory, "assets", XmlCipherSettings.ConfigResourcePath));

    [Fact]
    public void TheKeyComesFromTheConfigurationFile()
    {
        using var t = new TestHost();
        Assert.Null(Environment.GetEnvironmentVariable(XmlCipherSettings.EnvironmentVariable));
        Assert.Equal("tulipwagonmarbleskyfeathercloves", ConfigKey());
        Assert.Equal(ConfigKey(), XMLEncrypter.key);
    }

    [Fact]
    public void TheEnvironmentOverridesTheFileWhenItHoldsAUsableKey()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "assets");
        try
        {
            Environment.SetEnvironmentVariable(XmlCipherSettings.EnvironmentVariable, "0123456789abcdef0123456789abcdef");
            Assert.Equal("0123456789abcdef0123456789abcdef", XmlCipherSettings.ResolveKey(folder));
            var warnings = new List<string>();
            // Five bytes cannot be a key, so ResolveKey falls back to the file's key and reports
            // the rejected value through the callback, once.
            Environment.SetEnvironmentVariable(XmlCipherSettings.EnvironmentVariable, "short");
            Assert.Equal(ConfigKey(), XmlCipherSettings.ResolveKey(folder, warnings.Add));
            Assert.Single(warnings);
        }
        finally
        {
            // Null deletes the variable. Left set, it would reach other tests in the process, such
            // as the one asserting that it is absent.
            Environment.SetEnvironmentVariable(XmlCipherSettings.EnvironmentVariable, null);
        }
    }

    [Theory]
    [InlineData("{}", "no \"key\"")]
    [InlineData("{\"key\": \"too short\"}", "32 bytes")]
    [InlineData("not json", "not valid JSON")]
    public void ABadConfigurationSaysWhatIsWrong(string content, string expected)
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, "cipher.json");
        File.WriteAllText(path, content);
        var ex = Assert.Throws<InvalidDataException>(() => XmlCipherSettings.ReadConfigKey(path));
        Assert.Contains(expected, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheCipherIsAes256EcbWithPkcs7OverUtf8AndBase64()
    {
        string key = ConfigKey();
        // The é takes two bytes in UTF-8, so these 16 characters are 17 bytes and pad to 32. A
        // single-byte encoding would fail the comparisons below.
        string cipher = XMLEncrypter.Encrypt("<Drone>é</Drone>", key);
        using var aes = Aes.Create();
        aes.Key = System.Text.Encoding.UTF8.GetBytes(key);
        // Decrypting with the platform's AES, not with XMLEncrypter, pins the format itself; a
        // round trip alone would also pass if both directions changed together.
        byte[] plain = aes.DecryptEcb(Convert.FromBase64String(cipher), PaddingMode.PKCS7);
        Assert.Equal("<Drone>é</Drone>", System.Text.Encoding.UTF8.GetString(plain));
        Assert.Equal("<Drone>é</Drone>", XMLEncrypter.Decrypt(cipher, key));
        Assert.Equal(16, Convert.FromBase64String(XMLEncrypter.Encrypt("", key)).Length);
    }

    [Fact]
    public void DocumentsRoundTripAndTheRootKeepsItsAttributes()
    {
        string key = ConfigKey();
        var doc = new XmlDocument();
        doc.LoadXml("<?xml version=\"1.0\"?><Root v=\"2\"><A>1</A><B>2</B></Root>");
        // Taken before enciphering, because the calls below replace the root's children in place.
        string original = doc.DocumentElement!.InnerXml;
        Assert.True(XMLEncrypter.EncipherDocument(doc, key));
        Assert.Equal("2", doc.DocumentElement.GetAttribute("v"));
        Assert.False(XMLEncrypter.EncipherDocument(doc, key)); // one child: already enciphered
        XMLEncrypter.CheckForEncryption(doc, key);
        Assert.Equal(original, doc.DocumentElement.InnerXml);
        Assert.False(XMLEncrypter.DecipherDocument(doc, key)); // two children: in clear
        // A second check on a clear document must leave it alone, so callers need not know which
        // state it is in.
        XMLEncrypter.CheckForEncryption(doc, key);
        Assert.Equal(original, doc.DocumentElement.InnerXml);
    }
}

public sealed class XmlCipherToolTests
{
    [Fact]
    public void TheToolEnciphersAndDeciphersADocumentTheGameReads()
    {
        using var folderTemp = new TempFolder();
        string folder = folderTemp.Path;
        string plain = Path.Combine(folder, "plain.xml");
        string ciphered = Path.Combine(folder, "ciphered.xml");
        string back = Path.Combine(folder, "back.xml");
        File.WriteAllText(plain, Catalogues.ShippedDrones());

        Assert.Equal(0, Rotorline.Tools.XmlCipher.Program.Main(["encrypt", plain, "-o", ciphered]));
        Assert.Equal(0, Rotorline.Tools.XmlCipher.Program.Main(["decrypt", ciphered, "-o", back]));

        using var t = new TestHost();
        var fromCipher = new Rotorline.Engine.GameObject("a").AddComponent<DronesDataManager>();
        fromCipher.LoadDronesData(File.ReadAllText(ciphered));
        var fromBack = new Rotorline.Engine.GameObject("b").AddComponent<DronesDataManager>();
        fromBack.LoadDronesData(File.ReadAllText(back));
        Assert.Equal(18, fromCipher.GetDronesCount());
        Assert.Equal(fromCipher.GetAllDroneIDS(), fromBack.GetAllDroneIDS());
        var doc = new XmlDocument();
        doc.Load(ciphered);
        // A single child under the root shows the file really was enciphered; a tool that merely
        // copied its input would pass the checks above.
        Assert.Single(doc.DocumentElement!.ChildNodes);
    }

    /// <summary>
    /// Exit code 2 stands for a wrong command line, 1 for a valid command whose file cannot be
    /// read.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 2)]
    [InlineData(new[] { "scramble", "x.xml" }, 2)]
    [InlineData(new[] { "encrypt", "no-such-file.xml" }, 1)]
    public void BadUseIsReportedWithAnExitCode(string[] args, int code)
        => Assert.Equal(code, Rotorline.Tools.XmlCipher.Program.Main(args));
}
