/*
 * Reads the ids from the shipped catalogue and checks that each has a 256 by 256 PNG whose bytes
 * match no other drone's icon.
 */
using System.Security.Cryptography;
using Rotorline.Engine.UI;
using Xunit;

namespace Rotorline.Game.Tests.Garage;

/// <summary>Every drone of the shipped catalogue has its icon, drawn from its own model (tools/SpriteGen).</summary>
public class DroneIconTests
{
    [Fact]
    public void EveryCatalogueDroneHasItsOwnIcon()
    {
        string sprites = Path.Combine(RepositoryFiles.Root, "assets", "sprites");
        var catalogue = File.ReadAllText(Path.Combine(RepositoryFiles.Root, "assets", "Data", "DronesDataXML.xml"));
        var hashes = new HashSet<string>();
        foreach (var (id, _, _) in DroneTemplates.ReadCatalogue(catalogue))
        {
            string path = Path.Combine(sprites, id + ".png");
            Assert.True(File.Exists(path), $"{id} has no icon; run tools/SpriteGen");
            Assert.True(SpriteRegistry.TryReadPngSize(path, out int w, out int h));
            Assert.Equal((256, 256), (w, h));
            // Add returns false for a hash already in the set, so a copied icon fails at the
            // second drone that uses it.
            Assert.True(hashes.Add(Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path)))), $"{id}'s icon is the same picture as another drone's");
        }
        // Without this count an empty catalogue would pass, since the loop would check nothing.
        Assert.Equal(18, hashes.Count);
    }
}
