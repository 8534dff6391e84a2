return {
  ["Scripts/core/class"] = "6d752517faaac0daaf28b1c181a5e7f131fc055f5580a6cbbb8c06dfcbec8656.bin",
  ["Scripts/core/json"] = "89dd4e930b2c903a069d5f3bafeed6abad7107cdc7d48c09e78f1769f3523bb7.bin",
  ["Scripts/CdnResourceMd5.lua"] = "b40aec8609226559c92a8c022ba4860143d8649cc6fc2d2cffe73746ef3e6fc7.bin",
}
