/// <summary>The age-based settings sent to the mediation SDK before it starts.</summary>
public interface IAdStrategy
{
    void EnableChildrenAd(int age);

    void EnableAdultsAd(int age);
}
