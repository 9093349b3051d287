/// <summary>The two kinds of skin.</summary>
public enum TypeProduct
{
    Cat = 0,
    Cup = 1,
}
