namespace UI.Shop.Product;

/// <summary>A cat skin: its body look and the materials of its four eye expressions.</summary>
public class Cat : Product
{
    private EyesMaterials _eyesMaterials = new();

    public EyesMaterials EyesMaterials { get => _eyesMaterials; init => _eyesMaterials = value; }
}
