/*
 * Carries one day's weather in mutable fields, from which WeatherRequest.Summary builds its log
 * line.
 */
namespace PetRoom.View;

/// <summary>The weather service's answer for one day; every value is text.</summary>
public sealed class WeatherData
{
    public string city = "";
    public string cityid = "";
    public string date = "";
    public string week = "";
    public string wea = "";
    /// <summary>
    /// Summary logs this as 温度 and leaves out tem1 and tem2.
    /// </summary>
    public string tem = "";
    public string tem1 = "";
    public string tem2 = "";
    public string humidity = "";
    public string pressure = "";
    public string win = "";
    public string win_speed = "";
    public string win_meter = "";
    public string air = "";
    /// <summary>
    /// Summary takes 空气质量 from here, not from air or air_pm25.
    /// </summary>
    public string air_level = "";
    public string air_pm25 = "";
    public string update = "";
}
