using System.Security.Cryptography;
using System.Text;
using System.Xml;
using Rotorline.Engine;

namespace Rotorline.Game;

/// <summary>
/// The cipher of the shipped configuration documents (drone catalogue, class table, career levels). A document
/// whose root has at most one child node is taken as enciphered: the root's content is Base64 of
/// AES-256-ECB-PKCS7 over the UTF-8 of the root's inner XML. Readers accept both forms.
/// </summary>
public sealed class XMLEncrypter : Component
{
    private static string? _key;
    private static string? _keyProblem;

    /// <summary>Text resource to process when authoring (a resource path without extension).</summary>
    public string? xmlFile;

    /// <summary>Folder the authoring operations write to; set when they run.</summary>
    public string xmlFilesPath = "";

    /// <summary>
    /// The cipher key; read from the settings on first use (see <see cref="XmlCipherSettings"/>), which is the
    /// first enciphered document: a game whose documents are all in clear never needs it. Settings without a
    /// usable key are logged once; every later use throws the same <see cref="InvalidDataException"/> quietly.
    /// </summary>
    public static string key
    {
        get
        {
            if (_key != null) return _key;
            if (_keyProblem != null) throw new InvalidDataException(_keyProblem);
            try
            {
                return _key = XmlCipherSettings.ResolveKey(XmlCipherSettings.CurrentAssetsFolder(), static m => Log.Warning(m));
            }
            catch (InvalidDataException ex)
            {
                _keyProblem = ex.Message;
                Log.Error(ex.Message + " Enciphered documents cannot be read.");
                throw;
            }
        }
        set => _key = value;
    }

    [ResetOnHostStart]
    private static void ResetKey()
    {
        _key = null;
        _keyProblem = null;
    }

    public static string Encrypt(string toEncrypt) => Encrypt(toEncrypt, key);

    public static string Decrypt(string toDecrypt) => Decrypt(toDecrypt, key);

    public static string Encrypt(string toEncrypt, string cipherKey)
    {
        using var aes = CreateCipher(cipherKey);
        byte[] cipher = aes.EncryptEcb(Encoding.UTF8.GetBytes(toEncrypt), PaddingMode.PKCS7);
        return Convert.ToBase64String(cipher);
    }

    /// <exception cref="FormatException">The text is not Base64.</exception>
    /// <exception cref="CryptographicException">The cipher text does not decipher with this key.</exception>
    public static string Decrypt(string toDecrypt, string cipherKey)
    {
        using var aes = CreateCipher(cipherKey);
        byte[] plain = aes.DecryptEcb(Convert.FromBase64String(toDecrypt), PaddingMode.PKCS7);
        return Encoding.UTF8.GetString(plain);
    }

    /// <summary>
    /// Deciphers the document in place when its root has at most one child node; returns the same document.
    /// The key is looked up only then.
    /// </summary>
    /// <exception cref="InvalidDataException">The document is enciphered and the settings hold no usable key.</exception>
    /// <exception cref="XmlException">The deciphered content is not well-formed, or nested too deep.</exception>
    public static XmlDocument CheckForEncryption(XmlDocument xmlDoc) => IsEnciphered(xmlDoc) ? CheckForEncryption(xmlDoc, key) : xmlDoc;

    public static XmlDocument CheckForEncryption(XmlDocument xmlDoc, string cipherKey)
    {
        var root = xmlDoc.DocumentElement;
        if (root != null && root.ChildNodes.Count <= 1)
        {
            string plain = Decrypt(root.InnerXml, cipherKey);
            SafeXml.CheckFragment(plain);
            root.RemoveAll();
            root.InnerXml = plain;
        }
        return xmlDoc;
    }

    public static bool IsEnciphered(XmlDocument xmlDoc) => xmlDoc.DocumentElement is { } root && root.ChildNodes.Count <= 1;

    /// <summary>Replaces the root's content by its cipher text. False (nothing done) when the root has fewer than two children.</summary>
    public static bool EncipherDocument(XmlDocument xmlDoc, string cipherKey)
    {
        var root = xmlDoc.DocumentElement;
        if (root == null || root.ChildNodes.Count < 2) return false;
        string cipher = Encrypt(root.InnerXml, cipherKey);
        // RemoveAll would also drop the root's attributes; only the content is replaced.
        while (root.HasChildNodes) root.RemoveChild(root.FirstChild!);
        root.AppendChild(xmlDoc.CreateTextNode(cipher));
        return true;
    }

    /// <summary>Replaces the root's cipher text by the plain content. False (nothing done) when the document is in clear.</summary>
    public static bool DecipherDocument(XmlDocument xmlDoc, string cipherKey)
    {
        var root = xmlDoc.DocumentElement;
        if (root == null || root.ChildNodes.Count > 1) return false;
        string plain = Decrypt(root.InnerText, cipherKey);
        SafeXml.CheckFragment(plain);
        while (root.HasChildNodes) root.RemoveChild(root.FirstChild!);
        root.InnerXml = plain;
        return true;
    }

    /// <summary>Enciphers <see cref="xmlFile"/> into "Resources/XML Files/" under the assets folder.</summary>
    public void EncryptXML() => Author(encipher: true);

    /// <summary>Deciphers <see cref="xmlFile"/> into "Resources/XML Files/" under the assets folder.</summary>
    public void DecryptXML() => Author(encipher: false);

    private void Author(bool encipher)
    {
        var resources = GameHost.Current.Resources;
        xmlFilesPath = resources.AssetsFolder + "/Resources/XML Files/";
        if (string.IsNullOrEmpty(xmlFile)) return;
        string? text = resources.LoadText(xmlFile);
        if (text == null) return;
        var doc = SafeXml.Parse(text);
        string name = Path.GetFileName(xmlFile);
        var root = doc.DocumentElement!;
        Log.Info($"{name} root: {root.Name} children: {root.ChildNodes.Count}");
        if (encipher)
        {
            if (!EncipherDocument(doc, key))
            {
                Log.Info("Skipping encryption");
                return;
            }
            Log.Info("Encrypted!");
        }
        else if (!DecipherDocument(doc, key))
        {
            Log.Info("Skipping decryption");
            return;
        }
        Directory.CreateDirectory(xmlFilesPath);
        doc.Save(xmlFilesPath + name + ".xml");
    }

    private static Aes CreateCipher(string cipherKey)
    {
        var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(cipherKey);
        return aes;
    }
}
