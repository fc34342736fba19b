namespace Splashbrawl;
