namespace NimbusGM.Telemetry;

/// <summary>What the attribution SDK calls back with, on the main thread: the install's conversion data and app-open attribution, or why they failed.</summary>
public interface IAttributionConversionListener
{
    void OnConversionDataSuccess(string conversionData);

    void OnConversionDataFail(string error);

    void OnAppOpenAttribution(string attributionData);

    void OnAppOpenAttributionFailure(string error);
}
