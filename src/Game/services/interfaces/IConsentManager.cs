namespace Tarn.Common.Interfaces;

/// <summary>The consent module adds its answer and its event on the concrete class.</summary>
public interface IConsentManager : IManager
{
}
